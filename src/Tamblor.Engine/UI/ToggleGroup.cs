namespace Tamblor.Engine.UI;

/// <summary>Keeps at most one of its live toggles on. Unless <see cref="AllowSwitchOff"/>, one stays on: tapping it again does nothing.</summary>
public sealed class ToggleGroup : Component
{
    private List<Toggle> toggles = [];

    /// <summary>Whether the group may have no toggle on.</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    /// <summary>The toggle that is on, if any.</summary>
    public Toggle? ActiveToggle
    {
        get
        {
            foreach (var t in toggles)
            {
                if (t.IsOn)
                {
                    return t;
                }
            }
            return null;
        }
    }

    public bool AnyTogglesOn => ActiveToggle is not null;

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in toggles)
        {
            if (notify)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
    }

    internal void Register(Toggle toggle)
    {
        if (toggles.Contains(toggle))
        {
            return;
        }
        toggles.Add(toggle);
        if (toggle.IsOn)
        {
            TurnOthersOff(toggle, notify: true);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle keep, bool notify)
    {
        // Index loop: a handler may turn another toggle on and so re-enter this group.
        for (var i = 0; i < toggles.Count; i++)
        {
            var t = toggles[i];
            if (t == keep || !t.IsOn)
            {
                continue;
            }
            if (notify)
            {
                t.IsOn = false;
            }
            else
            {
                t.SetIsOnWithoutNotify(false);
            }
        }
    }

    /// <summary>A group that must keep one toggle on starts with its first one on when none is.</summary>
    protected override void Start()
    {
        if (!AllowSwitchOff && !AnyTogglesOn && toggles.Count > 0)
        {
            toggles[0].IsOn = true;
        }
    }

    protected internal override void OnCloned() => toggles = [];
}
