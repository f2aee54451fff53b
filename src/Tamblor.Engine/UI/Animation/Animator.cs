namespace Tamblor.Engine.UI;

/// <summary>
/// Plays one of its named states at a time on its object. A looping state runs until another is played; a
/// non-looping one holds its last pose and raises <see cref="OnStateEnd"/>.
/// </summary>
public sealed class Animator : Component
{
    // A frame longer than this many loops skips the loops in between rather than replaying their events.
    private const int MaxLoopsPerFrame = 4;

    private Dictionary<string, AnimationClip> states = new(StringComparer.Ordinal);
    private AnimationClip? clip;
    private float time;
    private float speed = 1f;
    private int playCount;

    /// <summary>Raised with the state's name when a non-looping state reaches its end.</summary>
    public event Action<string>? OnStateEnd;

    /// <summary>Raised with an event's name when playback passes it.</summary>
    public event Action<string>? OnEvent;

    /// <summary>The state played last, playing or finished; null before the first.</summary>
    public string? CurrentState { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>Played at start when nothing else has been.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Playback rate: 1 is normal, 0 holds the pose.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "Speed cannot be negative.");
    }

    /// <summary>Play on the real clock, unaffected by the time scale, for menus shown while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Time through the current state, 0..1 (through the current loop of a looping one).</summary>
    public float NormalizedTime => clip is null ? 0f : clip.Duration > 0f ? time / clip.Duration : 1f;

    public Animator AddState(string name, AnimationClip stateClip)
    {
        states[name] = stateClip;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Starts <paramref name="state"/> from <paramref name="normalizedTime"/>, restarting it when it is already playing.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(state, out var next))
        {
            throw new ArgumentException($"{GameObject} has no animator state '{state}'.", nameof(state));
        }
        playCount++;
        clip = next;
        CurrentState = state;
        time = Math.Clamp(normalizedTime, 0f, 1f) * next.Duration;
        if (next.Loop && time >= next.Duration)
        {
            time = 0f;
        }
        IsPlaying = true;
        next.Sample(GameObject, time);
    }

    /// <summary>Stops where it is, holding the pose, without an end event.</summary>
    public void Stop()
    {
        playCount++;
        IsPlaying = false;
    }

    protected override void Start()
    {
        if (CurrentState is null && DefaultState is not null)
        {
            Play(DefaultState);
        }
    }

    protected internal override void Update()
    {
        var delta = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * speed;
        if (IsPlaying && clip is not null && delta > 0f)
        {
            Advance(clip, delta);
        }
    }

    protected internal override void OnCloned()
    {
        states = new Dictionary<string, AnimationClip>(states, StringComparer.Ordinal);
        OnStateEnd = null;
        OnEvent = null;
    }

    private void Advance(AnimationClip playing, float delta)
    {
        var play = playCount;
        var duration = playing.Duration;
        var from = time;
        var to = time + delta;
        if (!playing.Loop)
        {
            var ended = to >= duration;
            time = ended ? duration : to;
            playing.Sample(GameObject, time);
            if (!FireEvents(playing, from, time, ended, play) || !ended)
            {
                return;
            }
            IsPlaying = false;
            OnStateEnd?.Invoke(CurrentState!);
            return;
        }
        if (to >= duration * MaxLoopsPerFrame)
        {
            to %= duration;
            from = 0f;
        }
        playing.Sample(GameObject, to % duration);
        while (to >= duration)
        {
            if (!FireEvents(playing, from, duration, inclusiveEnd: true, play))
            {
                return;
            }
            to -= duration;
            from = 0f;
        }
        time = to;
        FireEvents(playing, from, to, inclusiveEnd: false, play);
    }

    /// <summary>Fires the events from <paramref name="from"/> up to <paramref name="to"/>; false when a handler played or stopped a state.</summary>
    private bool FireEvents(AnimationClip playing, float from, float to, bool inclusiveEnd, int play)
    {
        var events = playing.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time < from || e.Time > to || (e.Time == to && !inclusiveEnd))
            {
                continue;
            }
            if (e.Name is not null)
            {
                OnEvent?.Invoke(e.Name);
            }
            e.Action?.Invoke(GameObject);
            if (playCount != play)
            {
                return false;
            }
        }
        return true;
    }
}
