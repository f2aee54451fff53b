using Tamblor.Engine;
using Tmds.DBus.Protocol;

namespace Tamblor.Desktop.Notifications;

/// <summary>
/// What a per-user timer runs when a notification falls due: Tamblor --show-notification STATE-FILE ID shows that
/// notification, if it is still pending, and notes its id for clearing. Exit code 0 when it was shown or no longer
/// pending, 1 when it could not be shown.
/// </summary>
internal static class NotificationCommand
{
    public static bool Matches(IReadOnlyList<string> args) => args.Count == 3 && args[0] == UserTimer.ShowOption;

    /// <param name="busAddress">The session bus; the desktop's own when the timer runs the command.</param>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, string? busAddress)
    {
        var log = new Logger("Tamblor notification");
        if (!int.TryParse(args[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            || !args[1].EndsWith(NotificationStore.FileName, StringComparison.Ordinal))
        {
            log.Error($"Usage: Tamblor {UserTimer.ShowOption} …/{NotificationStore.FileName} ID");
            return 2;
        }
        var store = new NotificationStore(args[1], log);
        if (store.Read().Pending.All(p => p.Id != id))
        {
            return 0;
        }
        if (string.IsNullOrEmpty(busAddress))
        {
            log.Warning("No session bus: the notification waits for the game's next start.");
            return 1;
        }
        DesktopNotification? pending = null;
        try
        {
            using var bus = await NotificationBus.ConnectAsync(busAddress).ConfigureAwait(false);
            pending = store.Take(id);
            if (pending is null)
            {
                return 0;
            }
            store.MarkShown(await bus.NotifyAsync(pending).ConfigureAwait(false));
            return 0;
        }
        catch (Exception ex) when (ex is DBusException or IOException or System.Net.Sockets.SocketException or ConnectException)
        {
            if (pending is not null)
            {
                store.PutBack(pending);
            }
            log.Warning($"The notification could not be shown ({ex.Message}); it waits for the game's next start.");
            return 1;
        }
    }
}
