using System.Numerics;

namespace Tamblor.Engine.UI;

/// <summary>An on/off control: a tap flips it, and <see cref="Checkmark"/> shows while it is on. In a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Component, IPointerTarget, IPointerClickHandler
{
    private bool isOn;
    private GameObject? checkmark;
    private ToggleGroup? group;

    /// <summary>Raised with the new state whenever it changes, by a tap or by <see cref="IsOn"/>.</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while the toggle is on, hidden while it is off.</summary>
    public GameObject? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowState();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group == value)
            {
                return;
            }
            if (IsLive)
            {
                group?.Unregister(this);
            }
            group = value;
            if (IsLive)
            {
                group?.Register(this);
            }
        }
    }

    /// <summary>A non-interactable toggle ignores taps; code can still set it.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Played on every accepted tap.</summary>
    public SoundClip? ClickSound { get; set; }

    public bool BlocksPointer => true;

    /// <summary>Changes the state (and turns the group's other toggle off) without raising any <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(Vector2 canvasPoint)
    {
        if (!Interactable || !IsLive)
        {
            return;
        }
        if (isOn && group is { AllowSwitchOff: false })
        {
            return;
        }
        if (ClickSound is not null)
        {
            Game.Audio.Play(ClickSound);
        }
        Set(!isOn, notify: true);
    }

    protected override void OnEnable()
    {
        ShowState();
        group?.Register(this);
    }

    protected override void OnDisable() => group?.Unregister(this);

    protected internal override void OnCloned() => OnValueChanged = null;

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }
        isOn = value;
        ShowState();
        if (value && IsLive)
        {
            group?.TurnOthersOff(this, notify);
        }
        if (notify)
        {
            OnValueChanged?.Invoke(value);
        }
    }

    private void ShowState() => checkmark?.SetActive(isOn);
}
