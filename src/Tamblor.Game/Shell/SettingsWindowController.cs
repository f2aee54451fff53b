/*
 * Links the toggles on screen to the integer flags in the preferences, in both directions.
 * OnEnable reads the flags into the toggles silently, while Start attaches one handler per toggle
 * that writes the flag back through SettingsFlags and applies any immediate effect. The attached
 * list remembers what was subscribed, so that Detach can undo it when the window is destroyed or
 * before Start subscribes again. A missing toggle costs a warning, and the other switches still
 * work.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;

namespace Tamblor.Game.Shell;

/// <summary>
/// The settings window: seven switches, each kept as a flag in the local preferences. Sounds take effect on the
/// master volume at once, switching notifications off cancels the pending free-spin notification, and the voice
/// switches also move the open match screen's switches; the other flags are read by their owners when they matter.
/// </summary>
public sealed class SettingsWindowController : Component
{
    public const string ClearNotificationsLog = "Clear notifications!";

    public GameObject? Sounds;
    public GameObject? Vibrations;
    public GameObject? Notifications;
    public GameObject? FriendsRequests;
    public GameObject? PrivateRoomRequests;
    public GameObject? ChatSpeaker;
    public GameObject? Microphone;

    /// <summary>
    /// Holds the very delegates that were subscribed: the handlers are lambdas, and removing one
    /// from the event needs the same instance again.
    /// </summary>
    private readonly List<(Toggle Toggle, Action<bool> Handler)> attached = [];

    /// <summary>Every time the window is shown: the switches show the stored flags.</summary>
    protected override void OnEnable()
    {
        var preferences = Game.Preferences;
        foreach (var (element, key) in new[]
        {
            (Sounds, StaticStrings.SoundsKey),
            (Notifications, StaticStrings.NotificationsKey),
            (Vibrations, StaticStrings.VibrationsKey),
            (FriendsRequests, StaticStrings.FriendsRequestesKey),
            (PrivateRoomRequests, StaticStrings.PrivateRoomKey),
        })
        {
            // These are laid out on; only a stored "off" changes them.
            if (SwitchOf(element) is { } toggle && SettingsFlags.IsSwitchedOff(preferences, key))
            {
                // Set without notifying, because a change event would run the handler, which
                // stores the flag again and, for sounds, also sets the volume.
                toggle.SetIsOnWithoutNotify(false);
            }
        }
        // The two voice switches are set either way, not just to off: a stored 1 gives false,
        // while 0 or a missing key gives true.
        SwitchOf(ChatSpeaker)?.SetIsOnWithoutNotify(!SettingsFlags.IsSwitchedOff(preferences, StaticStrings.ChatSpeaker));
        SwitchOf(Microphone)?.SetIsOnWithoutNotify(!SettingsFlags.IsSwitchedOff(preferences, StaticStrings.Microphone));
    }

    protected override void Start()
    {
        // Empties the list first, so a repeated Start cannot leave two handlers on one toggle.
        Detach();
        Attach(Sounds, nameof(Sounds), on =>
        {
            Store(StaticStrings.SoundsKey, on);
            Game.Audio.MasterVolume = on ? 1f : 0f;
        });
        Attach(Notifications, nameof(Notifications), on =>
        {
            Store(StaticStrings.NotificationsKey, on);
            if (!on)
            {
                Game.Log.Info(ClearNotificationsLog);
                CancelFreeSpinNotification();
            }
        });
        Attach(Vibrations, nameof(Vibrations), on => Store(StaticStrings.VibrationsKey, on));
        Attach(FriendsRequests, nameof(FriendsRequests), on => Store(StaticStrings.FriendsRequestesKey, on));
        Attach(PrivateRoomRequests, nameof(PrivateRoomRequests), on => Store(StaticStrings.PrivateRoomKey, on));
        Attach(ChatSpeaker, nameof(ChatSpeaker), on =>
        {
            // With no match screen open, only the flag is stored.
            if (MatchVoiceSwitches.Open is { } match)
            {
                match.soundToggle.IsOn = on;
            }
            Store(StaticStrings.ChatSpeaker, on);
        });
        Attach(Microphone, nameof(Microphone), on =>
        {
            if (MatchVoiceSwitches.Open is { } match)
            {
                match.micToggle.IsOn = on;
            }
            Store(StaticStrings.Microphone, on);
        });
    }

    protected override void OnDestroy() => Detach();

    private void CancelFreeSpinNotification()
    {
        if (LocalNotifications.Current is { } notifications)
        {
            notifications.CancelPending(LocalNotifications.FreeSpinId);
        }
        else
        {
            Game.Log.Info("No local notification facility: no free-spin notification can be pending.");
        }
    }

    private void Store(string key, bool on) => SettingsFlags.Store(Game.Preferences, key, on);

    private void Attach(GameObject? element, string name, Action<bool> handler)
    {
        // An unassigned element and one without a toggle both end here, and nothing is added to
        // the list.
        if (SwitchOf(element) is not { } toggle)
        {
            Game.Log.Warning($"The settings window has no {name} switch.");
            return;
        }
        toggle.OnValueChanged += handler;
        attached.Add((toggle, handler));
    }

    private void Detach()
    {
        foreach (var (toggle, handler) in attached)
        {
            toggle.OnValueChanged -= handler;
        }
        attached.Clear();
    }

    /// <summary>
    /// A toggle on the element itself wins over one on a child. Inactive children are searched too,
    /// so a hidden toggle is still found.
    /// </summary>
    private static Toggle? SwitchOf(GameObject? element) => element?.GetComponent<Toggle>() ?? element?.GetComponentInChildren<Toggle>(includeInactive: true);
}
