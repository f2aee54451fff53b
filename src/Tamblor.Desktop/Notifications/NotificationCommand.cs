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

    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        var log = new Logger("Tamblor notification");
        if (!int.TryParse(args[2], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id)
            || !args[1].EndsWith(NotificationStore.FileName, StringComparison.Ordinal))
        {
            log.Error($"Usage: Tamblor {UserTimer.ShowOption} …/{NotificationStore.FileName} ID");
            return 2;
        }
        var store = new NotificationStore(args[1], log);
        if (store.Read().Pending.FirstOrDefault(p => p.Id == id) is not { } pending)
        {
            return 0;
        }
        if (string.IsNullOrEmpty(Address.Session))
        {
            log.Warning("No session bus: the notification waits for the game's next start.");
            return 1;
        }
        try
        {
            using var bus = await NotificationBus.ConnectAsync(Address.Session).ConfigureAwait(false);
            var shown = await bus.NotifyAsync(pending).ConfigureAwait(false);
            store.MarkShown(id, shown);
            return 0;
        }
        catch (Exception ex) when (ex is DBusException or IOException or System.Net.Sockets.SocketException or ConnectException)
        {
            log.Warning($"The notification could not be shown ({ex.Message}); it waits for the game's next start.");
            return 1;
        }
    }
}
