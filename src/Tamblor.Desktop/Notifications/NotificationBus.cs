/*
 * Shows and closes desktop notifications by D-Bus method calls over one connection, which the
 * instance owns until Dispose. ConnectAsync is the only way in, so an instance exists only once
 * its connection is open. NotifyAsync answers the service's id, not the game's; callers store it
 * and later hand it to CloseAsync. Bus errors pass through to the caller, which may put the
 * notification back.
 */
using Tmds.DBus.Protocol;

namespace Tamblor.Desktop.Notifications;

/// <summary>The freedesktop notification service (org.freedesktop.Notifications) on the session bus.</summary>
internal sealed class NotificationBus : IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Tamblor";

    private readonly Connection connection;

    private NotificationBus(Connection connection) => this.connection = connection;

    /// <summary>Connects to the bus at <paramref name="address"/>; throws <see cref="DBusException"/> or an I/O error when it cannot.</summary>
    public static async Task<NotificationBus> ConnectAsync(string address)
    {
        var connection = new Connection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return new NotificationBus(connection);
        }
        catch
        {
            // No instance exists yet to own the connection, so it is released here before the
            // error goes on.
            connection.Dispose();
            throw;
        }
    }

    /// <summary>Shows a notification and answers the id the service gave it.</summary>
    public Task<uint> NotifyAsync(DesktopNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        using var writer = connection.GetMessageWriter();
        // The signature fixes the order and types of the writes below: name, replaced id, icon,
        // title, text (susss), actions (as), hints (a{sv}), timeout (i). Another hint fits in the
        // dictionary without changing it.
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
        writer.WriteString(AppName);
        // Zero replaces no earlier notification, so the service assigns a new id.
        writer.WriteUInt32(0);
        writer.WriteString(notification.IconPath ?? "");
        writer.WriteString(notification.Title);
        writer.WriteString(notification.Text);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEntryStart();
        writer.WriteString("urgency");
        writer.WriteVariantByte(1);
        writer.WriteDictionaryEntryStart();
        writer.WriteString("desktop-entry");
        writer.WriteVariantString("tamblor");
        if (notification.IconPath is { } icon)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("image-path");
            writer.WriteVariantString(icon);
        }
        if (notification.Sound)
        {
            writer.WriteDictionaryEntryStart();
            writer.WriteString("sound-name");
            writer.WriteVariantString("message-new-instant");
        }
        else
        {
            // Sound is refused explicitly, since leaving out the name alone would let the service
            // play its own.
            writer.WriteDictionaryEntryStart();
            writer.WriteString("suppress-sound");
            writer.WriteVariantBool(true);
        }
        writer.WriteDictionaryEnd(hints);
        // -1 leaves the expiry time to the service.
        writer.WriteInt32(-1);
        return connection.CallMethodAsync(writer.CreateMessage(), static (message, _) => message.GetBodyReader().ReadUInt32(), null);
    }

    public Task CloseAsync(uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u");
        writer.WriteUInt32(id);
        return connection.CallMethodAsync(writer.CreateMessage());
    }

    public void Dispose() => connection.Dispose();
}
