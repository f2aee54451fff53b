/*
 * Exercises desktop notifications against a private session bus whose listener records what it is
 * asked to show or close. The listener is shared by the tests in the class and keeps its records,
 * so a test notes the count at its start and looks only at what came after. The state file, in
 * contrast, lies in a folder made anew for each test. Tests schedule through the facility or write
 * the state file directly, wait for the bus or for the facility to settle, and then compare the
 * bus records with the file. The last test needs no bus and checks only the command line built for
 * the timer.
 */
using System.Diagnostics;
using Tamblor.Desktop.Notifications;
using Tamblor.Engine;
using Tamblor.Game.Shell;

namespace Tamblor.Desktop.Tests.Notifications;

public sealed class DesktopNotificationTests(SessionBus bus) : IClassFixture<SessionBus>, IDisposable
{
    /// <summary>
    /// The test framework creates a new instance for each test case, so each one starts with an
    /// empty folder and no state file.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("tamblor-notify-").FullName;
    private readonly List<string> logged = [];

    [Fact]
    public async Task A_later_schedule_replaces_the_pending_one_which_shows_once_with_its_content_and_clears_on_sign_out()
    {
        using var notifications = Facility(bus.Address);
        var before = bus.Listener.ShownSoFar.Count;

        // The first is due long after the test: only a replacement that failed could show it or leave it pending.
        notifications.Schedule(FreeSpin(TimeSpan.FromMinutes(10), "first"));
        // Both schedules carry the same id, which is what makes this one take the place of the
        // first.
        notifications.Schedule(FreeSpin(TimeSpan.FromMilliseconds(400), "second"));
        var shown = await ShownAsync(before + 1);
        // The listener records a notification before it answers with the id, so the bus can show
        // it before the facility has stored that id. Settling first keeps the file checks below
        // from running too early.
        await notifications.SettledAsync();

        var only = Assert.Single(shown.Skip(before));
        Assert.Equal(("Tamblor", "Tamblor", "second"), (only.App, only.Summary, only.Body));
        Assert.EndsWith("app_icon.png", only.Icon, StringComparison.Ordinal);
        Assert.Equal(only.Icon, only.Hints["image-path"]);
        Assert.True(only.Hints.ContainsKey("sound-name"));
        Assert.Empty(Store().Read().Pending);
        // The stored id is the one the service answered with, which is what lets the clearing
        // below close exactly this notification.
        Assert.Equal([only.Id], Store().Read().Shown);

        notifications.ClearShown();
        await notifications.SettledAsync();
        Assert.Contains(only.Id, bus.Listener.ClosedSoFar);
        Assert.Empty(Store().Read().Shown);
    }

    [Fact]
    public async Task A_cancelled_notification_is_never_shown()
    {
        using var notifications = Facility(bus.Address);
        var before = bus.Listener.ShownSoFar.Count;

        // Due after a spell no busy machine takes between two calls, so only a cancel that failed can show it.
        notifications.Schedule(FreeSpin(TimeSpan.FromSeconds(3), "cancelled"));
        notifications.CancelPending(LocalNotifications.FreeSpinId);
        // Once settled, the empty pending list shows that the cancel has reached the state file.
        await notifications.SettledAsync();
        Assert.Empty(Store().Read().Pending);
        // Then one more, which shows.
        notifications.Schedule(FreeSpin(TimeSpan.FromMilliseconds(600), "kept"));
        var shown = await ShownAsync(before + 1);

        // Only this test's two texts are compared, so any other notification on the shared bus is
        // ignored.
        Assert.Equal(["kept"], shown.Skip(before).Where(s => s.Body is "cancelled" or "kept").Select(s => s.Body));
    }

    [Fact]
    public async Task One_that_fell_due_while_the_game_was_closed_is_shown_at_the_next_start()
    {
        var before = bus.Listener.ShownSoFar.Count;
        // Written straight to the file before a facility exists, and due five minutes ago, as an
        // earlier run of the game would have left it.
        Store().Change(state => state.Pending.Add(new DesktopNotification(
            LocalNotifications.FreeSpinId, DateTimeOffset.UtcNow.AddMinutes(-5), "Tamblor", "while closed", null, Sound: true)));

        using var notifications = Facility(bus.Address);
        await notifications.StartAsync();

        // No polling is needed: the overdue notification must be on the bus by the time the
        // awaited start completes.
        Assert.Equal("while closed", bus.Listener.ShownSoFar.Skip(before).Single().Body);
        Assert.Empty(Store().Read().Pending);
    }

    [Fact]
    public async Task The_timers_command_shows_a_pending_notification_once()
    {
        var before = bus.Listener.ShownSoFar.Count;
        Store().Change(state =>
        {
            state.Pending.Add(new DesktopNotification(LocalNotifications.FreeSpinId, DateTimeOffset.UtcNow, "Tamblor", "from the timer", null, Sound: false));
            // The id is entered both as pending and as handed to a timer, the state in which the
            // timer's command finds it.
            state.OnTimer.Add(LocalNotifications.FreeSpinId);
        });
        string[] command = [UserTimer.ShowOption, Store().Path, "1"];

        Assert.Equal(0, await NotificationCommand.RunAsync(command, bus.Address));
        // The second run finds nothing pending and must still return 0, without showing the
        // notification again.
        Assert.Equal(0, await NotificationCommand.RunAsync(command, bus.Address));

        var shown = Assert.Single(bus.Listener.ShownSoFar.Skip(before));
        Assert.Equal("from the timer", shown.Body);
        // The listener turns a hint that is not a string into text, so the check is on how that
        // text begins.
        Assert.StartsWith("True", shown.Hints["suppress-sound"], StringComparison.Ordinal);
        Assert.Empty(Store().Read().Pending);
        Assert.Equal([shown.Id], Store().Read().Shown);
    }

    [Fact]
    public async Task Without_a_session_bus_the_game_says_so_once_and_goes_on()
    {
        using var notifications = Facility(busAddress: null);

        notifications.Schedule(FreeSpin(TimeSpan.Zero, "one"));
        notifications.Schedule(FreeSpin(TimeSpan.Zero, "two"));
        // Stops when nothing is pending or when the message has been logged once, since without a
        // bus the entries may stay pending.
        await WaitAsync(() => Store().Read().Pending.Count == 0 || logged.Count(l => l.Contains("No session bus", StringComparison.Ordinal)) == 1);
        notifications.ClearShown();
        await notifications.SettledAsync();

        Assert.Single(logged, l => l.Contains("No session bus", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second path holds spaces and shell characters; it must come through as a single
    /// unchanged element of the argument list.
    /// </summary>
    [Theory]
    [InlineData("/home/player/.config/Tamblor")]
    [InlineData("/tmp/a b; rm -rf ~ $(x)")]
    public void The_timer_runs_the_games_command_with_the_state_file_as_one_argument(string preferences)
    {
        var state = Path.Combine(preferences, NotificationStore.FileName);
        var timer = new UserTimer(state, ["/opt/tamblor/Tamblor"]);

        var arguments = timer.StartArguments(LocalNotifications.FreeSpinId, TimeSpan.FromHours(8));

        // Eight hours are 8 × 3600 = 28800 seconds. The part after the double dash is the command
        // that runs when the timer fires, ending in the notification's id.
        Assert.Equal(["--user", "--quiet", "--collect", "--unit=" + timer.UnitName(1), "--on-active=28800s", "--timer-property=AccuracySec=1s", "--",
            "/opt/tamblor/Tamblor", UserTimer.ShowOption, state, "1"], arguments);
        Assert.Matches("^tamblor-notify-[0-9a-f]{12}-1$", timer.UnitName(1));
        // Skipping to the double dash and then two more elements drops the dash and the program's
        // path. What remains is the option, the state file and the id, which the command must
        // recognise as its own.
        Assert.True(NotificationCommand.Matches(arguments.SkipWhile(a => a != "--").Skip(2).ToList()));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Built without a user timer, so these tests leave no timers behind on the machine. Log
    /// messages are collected under a lock because they may come from another thread.
    /// </summary>
    private DesktopNotifications Facility(string? busAddress) =>
        new(Store(), busAddress, Path.Combine(folder, "app_icon.png"), userTimer: null, new Logger("notify-test", (_, message) =>
        {
            lock (logged)
            {
                logged.Add(message);
            }
        }));

    /// <summary>
    /// Makes a new store over the same path at each call, so a check does not go through the
    /// facility's own store object.
    /// </summary>
    private NotificationStore Store() => new(Path.Combine(folder, NotificationStore.FileName), new Logger("notify-test"));

    private static LocalNotification FreeSpin(TimeSpan delay, string text) =>
        new(LocalNotifications.FreeSpinId, delay, "Tamblor", text, new Color(255, 68, 68), Sound: true, Vibration: true, Lights: true, LocalNotifications.AppIcon);

    /// <summary>
    /// Returns the whole record since the bus started, not just the new entries, so callers skip
    /// the number they counted beforehand.
    /// </summary>
    private async Task<IReadOnlyList<NotificationListener.Shown>> ShownAsync(int count)
    {
        await WaitAsync(() => bus.Listener.ShownSoFar.Count >= count);
        return bus.Listener.ShownSoFar;
    }

    /// <summary>
    /// Tests the condition before the first delay, so one that already holds returns at once;
    /// otherwise it looks again about every 20 ms and fails after 30 s.
    /// </summary>
    private static async Task WaitAsync(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "Nothing happened within 30 s.");
            await Task.Delay(20);
        }
    }
}
