using System.Diagnostics.CodeAnalysis;
using Tamblor.Engine;
using Tamblor.Game.Shell;
using Tmds.DBus.Protocol;

namespace Tamblor.Desktop.Notifications;

/// <summary>
/// The game's local notifications on a Linux desktop: shown through the freedesktop notification service on the
/// session bus, at their time by a per-user timer where the desktop's service manager offers one (so even with the
/// game closed), otherwise by the running game, and at the game's next start when one fell due while nothing could
/// show it. Calls come from the loop and return at once; the bus, the timer commands and the state file are worked
/// off the loop, one call after the other.
/// </summary>
internal sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    private readonly NotificationStore store;
    private readonly string? busAddress;
    private readonly string? iconPath;
    private readonly Logger log;
    private readonly SemaphoreSlim turn = new(1, 1);
    private readonly Dictionary<int, Timer> inGame = [];
    private UserTimer? userTimer;
    private NotificationBus? bus;
    private bool busUnavailable;

    public DesktopNotifications(NotificationStore store, string? busAddress, string? iconPath, UserTimer? userTimer, Logger log)
    {
        this.store = store;
        this.busAddress = busAddress;
        this.iconPath = iconPath;
        this.userTimer = userTimer;
        this.log = log;
    }

    /// <summary>The facility of a profile whose preferences live in <paramref name="preferencesFolder"/>.</summary>
    public static DesktopNotifications Create(string preferencesFolder, string dataFolder, Logger log)
    {
        var stateFile = Path.Combine(preferencesFolder, NotificationStore.FileName);
        var icon = Path.Combine(dataFolder, LocalNotifications.AppIcon + ".png");
        Directory.CreateDirectory(dataFolder);
        var iconPath = File.Exists(icon) || Hosting.WindowIcon.Export(icon) ? icon : null;
        var timer = OnPath("systemd-run") && OnPath("systemctl") ? new UserTimer(stateFile, UserTimer.ThisProgram()) : null;
        return new DesktopNotifications(new NotificationStore(stateFile, log), Address.Session, iconPath, timer, log);
    }

    /// <summary>Shows what fell due while nothing could show it, and takes over the waiting of the rest.</summary>
    public Task StartAsync() => InTurn(async () =>
    {
        var state = store.Read();
        var now = DateTimeOffset.UtcNow;
        foreach (var pending in state.Pending)
        {
            var onTimer = state.OnTimer.Contains(pending.Id);
            if (pending.DueAt <= now)
            {
                // A timer's own showing removes it; one still here was missed (the machine was off, say).
                await ShowAsync(pending.Id).ConfigureAwait(false);
            }
            else if (!onTimer)
            {
                Arm(pending.Id, pending.DueAt - now);
            }
        }
    });

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var due = DateTimeOffset.UtcNow + notification.Delay;
        var entry = new DesktopNotification(notification.Id, due, notification.Title, notification.Text, iconPath, notification.Sound);
        _ = InTurn(async () =>
        {
            await CancelCoreAsync(entry.Id).ConfigureAwait(false);
            store.Change(state => state.Pending.Add(entry));
            if (userTimer is { } timer)
            {
                var refused = await timer.StartAsync(entry.Id, notification.Delay).ConfigureAwait(false);
                if (refused is null)
                {
                    store.Change(state => state.OnTimer.Add(entry.Id));
                    log.Info($"Notification {entry.Id} is due at {due.LocalDateTime:HH:mm:ss} (per-user timer {timer.UnitName(entry.Id)}).");
                    return;
                }
                log.Warning($"No per-user timer ({refused}); notifications show while the game runs, or at its next start.");
                userTimer = null;
            }
            Arm(entry.Id, notification.Delay);
            log.Info($"Notification {entry.Id} is due at {due.LocalDateTime:HH:mm:ss}.");
        });
    }

    public void CancelPending(int id) => _ = InTurn(() => CancelCoreAsync(id));

    public void ClearShown() => _ = InTurn(async () =>
    {
        var shown = store.Change(state =>
        {
            var ids = state.Shown.ToList();
            state.Shown.Clear();
            return ids;
        });
        if (shown.Count == 0 || await BusAsync().ConfigureAwait(false) is not { } connected)
        {
            return;
        }
        foreach (var id in shown)
        {
            await connected.CloseAsync(id).ConfigureAwait(false);
        }
    });

    /// <summary>Waits until every call made so far has been worked.</summary>
    public async Task SettledAsync()
    {
        await turn.WaitAsync().ConfigureAwait(false);
        turn.Release();
    }

    public void Dispose()
    {
        foreach (var timer in inGame.Values)
        {
            timer.Dispose();
        }
        inGame.Clear();
        bus?.Dispose();
        turn.Dispose();
    }

    private async Task CancelCoreAsync(int id)
    {
        if (inGame.Remove(id, out var armed))
        {
            await armed.DisposeAsync().ConfigureAwait(false);
        }
        var wasOnTimer = store.Change(state =>
        {
            state.Pending.RemoveAll(p => p.Id == id);
            return state.OnTimer.Remove(id);
        });
        if (wasOnTimer && userTimer is { } timer && await timer.StopAsync(id).ConfigureAwait(false) is { } refused)
        {
            log.Warning($"The timer of notification {id} could not be stopped: {refused}");
        }
    }

    private void Arm(int id, TimeSpan delay) =>
        inGame[id] = new Timer(_ => _ = InTurn(async () =>
        {
            if (inGame.Remove(id, out var fired))
            {
                await fired.DisposeAsync().ConfigureAwait(false);
                await ShowAsync(id).ConfigureAwait(false);
            }
        }), null, delay < TimeSpan.Zero ? TimeSpan.Zero : delay, Timeout.InfiniteTimeSpan);

    private async Task ShowAsync(int id)
    {
        if (await BusAsync().ConfigureAwait(false) is not { } connected || store.Take(id) is not { } pending)
        {
            return;
        }
        uint shown;
        try
        {
            shown = await connected.NotifyAsync(pending).ConfigureAwait(false);
        }
        catch (DBusException)
        {
            store.PutBack(pending);
            throw;
        }
        store.MarkShown(shown);
        log.Info($"Notification {id} shown.");
    }

    // Connected on first need; a desktop without a session bus is said once, and notifications stay off.
    private async Task<NotificationBus?> BusAsync()
    {
        if (bus is not null || busUnavailable)
        {
            return bus;
        }
        if (string.IsNullOrEmpty(busAddress))
        {
            busUnavailable = true;
            log.Warning("No session bus: desktop notifications are off.");
            return null;
        }
        try
        {
            bus = await NotificationBus.ConnectAsync(busAddress).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is DBusException or IOException or System.Net.Sockets.SocketException or ConnectException)
        {
            busUnavailable = true;
            log.Warning($"The session bus could not be reached ({ex.Message}): desktop notifications are off.");
        }
        return bus;
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "A call's failure is logged; the game goes on without its notification.")]
    private async Task InTurn(Func<Task> work)
    {
        await turn.WaitAsync().ConfigureAwait(false);
        try
        {
            await work().ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            log.Error($"A desktop notification call failed: {ex.Message}");
        }
        finally
        {
            turn.Release();
        }
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
}
