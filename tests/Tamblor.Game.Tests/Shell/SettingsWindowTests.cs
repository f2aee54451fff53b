/*
 * Checks the settings window's switches against the stored preferences and against what they act
 * on: master volume, pending notifications and the voice toggles of an open match. The constructor
 * shows a first window through Open; tests then tap switches, or change preferences directly and
 * call Reopen or Open to see them read again. Preferences belong to the host, so they outlast a
 * window within one test. Keys and Switch must list the switches in the same order, since tests
 * pair them by index.
 */
using Tamblor.Engine;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Screens.Settings;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Tests.Shell;

public sealed class SettingsWindowTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private SettingsWindowController window = null!;

    public SettingsWindowTests() => Open();

    public void Dispose() => host.Dispose();

    /// <summary>The switches' keys in the window's order.</summary>
    private static readonly string[] Keys =
    [
        StaticStrings.SoundsKey,
        StaticStrings.VibrationsKey,
        StaticStrings.NotificationsKey,
        StaticStrings.FriendsRequestesKey,
        StaticStrings.PrivateRoomKey,
        StaticStrings.ChatSpeaker,
        StaticStrings.Microphone,
    ];

    /// <summary>
    /// Pairs each key with its position, and Switch turns that position into a control. Moving an
    /// entry in Keys without moving its case in Switch would test a control against another one's
    /// key.
    /// </summary>
    public static TheoryData<int, string> Switches()
    {
        var rows = new TheoryData<int, string>();
        for (var i = 0; i < Keys.Length; i++)
        {
            rows.Add(i, Keys[i]);
        }
        return rows;
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_tap_stores_one_for_off_and_zero_for_on(int index, string key)
    {
        var toggle = Switch(index);
        // Nothing is stored yet, so this also checks that a missing key means on.
        Assert.True(toggle.IsOn);

        host.Tap(toggle.GameObject);
        Assert.False(toggle.IsOn);
        // The stored value is the reverse of the switch: off is 1 and on is 0. The fallback of -1
        // equals neither, so a key that was never written fails the test.
        Assert.Equal(1, host.Run(() => host.Game.Preferences.GetInt(key, -1)));

        host.Tap(toggle.GameObject);
        Assert.Equal(0, host.Run(() => host.Game.Preferences.GetInt(key, -1)));
    }

    [Fact]
    public void Sounds_switch_sets_the_master_volume_at_once()
    {
        host.Tap(Switch(0).GameObject);
        Assert.Equal(0f, host.Game.Audio.MasterVolume);
        // The clip's name serves only to find it again: at zero volume it must not appear among
        // the sounds played.
        host.Run(() => host.Game.Audio.Play(new SoundClip("probe", new short[8], 8000)));
        Assert.DoesNotContain("probe", host.SoundsPlayed);

        host.Tap(Switch(0).GameObject);
        Assert.Equal(1f, host.Game.Audio.MasterVolume);
    }

    [Fact]
    public void Stored_offs_show_when_the_window_opens_and_deleting_all_keys_turns_every_switch_on_again()
    {
        host.Run(() =>
        {
            // The flags are written behind the back of the open window, so its switches are
            // checked only after Reopen.
            foreach (var key in Keys)
            {
                host.Game.Preferences.SetInt(key, SettingsFlags.Off);
            }
        });
        Reopen();
        Assert.All(Enumerable.Range(0, 7), i => Assert.False(Switch(i).IsOn));

        host.Run(() => new GameObject(host.Game, "Maintenance").AddComponent<ClearPlayerPrefs>().clear());
        // Open builds a new window here instead of showing the old one again, so the switches
        // start from the emptied preferences, where a missing key reads as on.
        Open();
        Assert.All(Enumerable.Range(0, 7), i => Assert.True(Switch(i).IsOn));
        Assert.All(Keys, key => Assert.True(host.Run(() => SettingsFlags.IsOn(host.Game.Preferences, key))));
    }

    [Fact]
    public void Voice_switches_follow_their_flags_both_ways_each_time_the_window_opens()
    {
        // The first half goes from on to off through a tap, the second from off to on by deleting
        // the key. Both use the same window object, so it has to read the flag whenever it is
        // shown, not just when it is built.
        host.Tap(Switch(6).GameObject);
        Reopen();
        Assert.False(Switch(6).IsOn);

        host.Run(() => host.Game.Preferences.DeleteKey(StaticStrings.Microphone));
        Reopen();
        Assert.True(Switch(6).IsOn);
    }

    [Fact]
    public void Switching_notifications_off_cancels_the_pending_free_spin_and_switching_on_schedules_nothing()
    {
        var facility = new RecordingNotifications();
        // The recorder must be in place before the tap, since the window reaches notifications
        // through LocalNotifications.Current.
        host.Run(() => LocalNotifications.Current = facility);

        host.Tap(Switch(2).GameObject);
        Assert.Equal([LocalNotifications.FreeSpinId], facility.Cancelled);
        Assert.Contains(host.LogLines, line => line.Message == SettingsWindowController.ClearNotificationsLog);

        host.Tap(Switch(2).GameObject);
        // The list still holds the one entry from switching off, so switching on has neither
        // cancelled again nor scheduled anything.
        Assert.Single(facility.Cancelled);
        Assert.Equal(0, facility.Scheduled);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    public void Voice_switches_keep_an_open_match_screen_in_step(int index)
    {
        var (microphone, speaker, applied) = host.Run(() =>
        {
            var match = new GameObject(host.Game, "MatchScreen");
            var mic = new GameObject(host.Game, "Mic", match).AddComponent<Toggle>();
            var sound = new GameObject(host.Game, "Speaker", match).AddComponent<Toggle>();
            // Both toggles are set to on before the handlers are attached, so the list records
            // only changes that come after setup.
            mic.IsOn = true;
            sound.IsOn = true;
            var seen = new List<string>();
            mic.OnValueChanged += on => seen.Add($"mic {on}");
            sound.OnValueChanged += on => seen.Add($"speaker {on}");
            MatchVoiceSwitches.Opened(mic, sound);
            return (mic, sound, seen);
        });
        host.Step();

        host.Tap(Switch(index).GameObject);

        // Index 5 is the chat speaker and 6 the microphone. For 5 the record must be exactly
        // "speaker False": the handler ran once, and the other toggle was not touched.
        var moved = index == 5 ? speaker : microphone;
        var untouched = index == 5 ? microphone : speaker;
        Assert.False(moved.IsOn);
        Assert.True(untouched.IsOn);
        Assert.Equal([index == 5 ? "speaker False" : "mic False"], applied);
    }

    /// <summary>
    /// The cases follow the order of Keys. The last arm takes 6 and also any index outside the
    /// list.
    /// </summary>
    private Toggle Switch(int index) => (index switch
    {
        0 => window.Sounds,
        1 => window.Vibrations,
        2 => window.Notifications,
        3 => window.FriendsRequests,
        4 => window.PrivateRoomRequests,
        5 => window.ChatSpeaker,
        _ => window.Microphone,
    })!.GetComponent<Toggle>()!;

    /// <summary>A fresh window, as a new menu scene builds it, shown.</summary>
    private void Open()
    {
        window = host.Run(() =>
        {
            var canvas = new GameObject(host.Game, "Canvas");
            var built = SettingsWindowBuilder.Build(canvas);
            built.GameObject.SetActive(true);
            return built;
        });
        host.Step();
    }

    /// <summary>
    /// Hides and shows the same window object, which tests reading on show, whereas Open replaces
    /// the window with a newly built one.
    /// </summary>
    private void Reopen()
    {
        host.Run(() => window.GameObject.SetActive(false));
        host.Run(() => window.GameObject.SetActive(true));
        host.Step();
    }

    /// <summary>
    /// Stands in for the device's notifications and keeps what was asked of it. ClearShown leaves
    /// no trace, so calls to it do not affect the assertions.
    /// </summary>
    private sealed class RecordingNotifications : ILocalNotifications
    {
        public List<int> Cancelled { get; } = [];

        public int Scheduled { get; private set; }

        public void Schedule(LocalNotification notification) => Scheduled++;

        public void CancelPending(int id) => Cancelled.Add(id);

        public void ClearShown()
        {
        }
    }
}
