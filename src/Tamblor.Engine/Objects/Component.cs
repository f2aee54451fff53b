using System.Collections;

namespace Tamblor.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Hooks run on the instance's loop: Awake once when the object
/// is first active, OnEnable/OnDisable as it becomes live or not, Start before its first Update, OnDestroy once.
/// Coroutines, delayed and repeating calls belong to the component and end with it.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;
    private bool awoken;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached.");

    public GameInstance Game => GameObject.Game;

    public Clock Time => GameObject.Game.Time;

    public bool IsLive { get; private set; }

    internal bool Started { get; set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>A disabled component gets no Update; its coroutines keep running, as they belong to the object.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }
            enabled = value;
            if (value && GameObject.ActiveInHierarchy)
            {
                Activate();
            }
            else if (!value && IsLive)
            {
                GoDormant(stopCoroutines: false);
            }
        }
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>Lets a copy made by <see cref="GameObject.Clone"/> take fresh copies of collections it owns.</summary>
    protected internal virtual void OnCloned()
    {
    }

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"Cannot start a coroutine on inactive {GameObject}.");
        }
        return Game.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null)
        {
            Game.Routines.Stop(coroutine);
        }
    }

    public void StopAllCoroutines() => Game.Routines.StopCoroutinesOf(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> game seconds.</summary>
    public ScheduledCall Invoke(Action action, float delay) => Game.Routines.Schedule(this, action, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> and then every <paramref name="rate"/> seconds.</summary>
    public ScheduledCall InvokeRepeating(Action action, float delay, float rate)
    {
        if (rate <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a positive rate.");
        }
        return Game.Routines.Schedule(this, action, delay, rate);
    }

    public void CancelInvoke() => Game.Routines.CancelCallsOf(this, null);

    public void CancelInvoke(Action action) => Game.Routines.CancelCallsOf(this, action);

    public bool IsInvoking(Action action) => Game.Routines.IsInvoking(this, action);

    /// <summary>Destroys this component alone, leaving its object.</summary>
    public void DestroyComponent()
    {
        End();
        GameObject.RemoveComponent(this);
    }

    internal Component CloneUnbound()
    {
        var copy = (Component)MemberwiseClone();
        copy.gameObject = null;
        copy.awoken = false;
        copy.IsLive = false;
        copy.Started = false;
        copy.IsDestroyed = false;
        copy.OnCloned();
        return copy;
    }

    internal void Bind(GameObject owner) => gameObject = owner;

    internal void Activate()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (!awoken)
        {
            awoken = true;
            Game.Components.Invoke(this, static c => c.Awake(), "Awake");
            if (IsDestroyed || !GameObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (!enabled || IsLive)
        {
            return;
        }
        IsLive = true;
        Game.Components.Register(this);
        Game.Components.Invoke(this, static c => c.OnEnable(), "OnEnable");
    }

    internal void Deactivate()
    {
        if (IsLive)
        {
            GoDormant(stopCoroutines: true);
        }
        else
        {
            Game.Routines.StopCoroutinesOf(this);
        }
    }

    internal void End()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (IsLive)
        {
            GoDormant(stopCoroutines: true);
        }
        IsDestroyed = true;
        Game.Routines.EndAllOf(this);
        if (awoken)
        {
            Game.Components.Invoke(this, static c => c.OnDestroy(), "OnDestroy");
        }
    }

    internal void RunStart() => Game.Components.Invoke(this, static c => c.Start(), "Start");

    private void GoDormant(bool stopCoroutines)
    {
        IsLive = false;
        Game.Components.Unregister(this);
        if (stopCoroutines)
        {
            Game.Routines.StopCoroutinesOf(this);
        }
        Game.Components.Invoke(this, static c => c.OnDisable(), "OnDisable");
    }
}
