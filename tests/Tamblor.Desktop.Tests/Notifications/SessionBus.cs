/*
 * Gives tests a private D-Bus session bus with a recording notification service, so nothing
 * reaches the real desktop. Initialising starts the daemon, reads its address from its output,
 * connects, installs the listener and claims the notification service's name, in that order. From
 * then on a client using the address has its calls handled by the listener, which stores each one
 * under a lock and then replies. Tests read the records as copies, and disposal closes the
 * connection before it ends the daemon.
 */
using System.Diagnostics;
using Tamblor.Desktop.Notifications;
using Tmds.DBus.Protocol;

namespace Tamblor.Desktop.Tests.Notifications;

/// <summary>
/// A session bus of the test's own (dbus-daemon) with a small notification service on it that records what it is
/// asked, in the place of the desktop's.
/// </summary>
public sealed class SessionBus : IAsyncLifetime
{
    private Process? daemon;
    private Connection? service;

    public string Address { get; private set; } = "";

    internal NotificationListener Listener { get; } = new();

    public async Task InitializeAsync()
    {
        var start = new ProcessStartInfo("dbus-daemon") { RedirectStandardOutput = true, UseShellExecute = false };
        // Without forking, the started process stays the daemon itself, so killing it on disposal
        // ends the bus. Printing the address is how the test learns where to connect.
        foreach (var argument in new[] { "--session", "--nofork", "--print-address" })
        {
            start.ArgumentList.Add(argument);
        }
        daemon = Process.Start(start) ?? throw new InvalidOperationException("dbus-daemon did not start.");
        // A null line means the daemon closed its output without printing anything, for instance
        // because it exited early.
        Address = (await daemon.StandardOutput.ReadLineAsync())?.Trim() ?? throw new InvalidOperationException("dbus-daemon printed no address.");
        service = new Connection(Address);
        await service.ConnectAsync();
        // Installed before the name is claimed, so whoever finds the service by name also finds
        // its handler ready.
        service.AddMethodHandler(Listener);
        var reply = await service.CallMethodAsync(RequestName(service), static (message, _) => message.GetBodyReader().ReadUInt32(), null);
        // In the D-Bus protocol, 1 means that this connection is now the name's primary owner.
        Assert.Equal(1u, reply);
    }

    // Owning the service's name, as the desktop's own would (flag 4: fail rather than queue).
    private static MessageBuffer RequestName(Connection connection)
    {
        using var writer = connection.GetMessageWriter();
        // The signature promises a string and then an unsigned 32-bit number, so the two writes
        // below must keep that order.
        writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "RequestName", "su");
        writer.WriteString(NotificationBus.Service);
        writer.WriteUInt32(4);
        return writer.CreateMessage();
    }

    /// <summary>
    /// Copes with an initialisation that stopped halfway: the connection or the daemon may be null,
    /// and the daemon may have exited already.
    /// </summary>
    public Task DisposeAsync()
    {
        service?.Dispose();
        if (daemon is { HasExited: false })
        {
            daemon.Kill();
        }
        daemon?.Dispose();
        return Task.CompletedTask;
    }
}

/// <summary>The stand-in notification service: answers Notify with fresh ids and records every call.</summary>
internal sealed class NotificationListener : IMethodHandler
{
    /// <summary>
    /// Guards both lists and the id counter, since calls from the bus arrive while tests read.
    /// </summary>
    private readonly Lock gate = new();
    private readonly List<Shown> shown = [];
    private readonly List<uint> closed = [];
    /// <summary>
    /// The first notification gets 40 and the next 41. Zero is not handed out, as in this protocol
    /// it stands for no notification to replace.
    /// </summary>
    private uint nextId = 40;

    public string Path => NotificationBus.ObjectPath;

    public IReadOnlyList<Shown> ShownSoFar
    {
        get
        {
            lock (gate)
            {
                // A copy, so a test can go through it while further calls are being recorded.
                return [.. shown];
            }
        }
    }

    public IReadOnlyList<uint> ClosedSoFar
    {
        get
        {
            lock (gate)
            {
                return [.. closed];
            }
        }
    }

    /// <summary>
    /// Handlers run directly on the connection's receive path, so they must stay short and not wait
    /// for another message on it.
    /// </summary>
    public bool RunMethodHandlerSynchronously(Message message) => true;

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // The body has to be read field by field in the order it was sent; the list of
                // actions is read and dropped only to get to the hints behind it.
                var reader = request.GetBodyReader();
                var app = reader.ReadString();
                var replaces = reader.ReadUInt32();
                var icon = reader.ReadString();
                var summary = reader.ReadString();
                var body = reader.ReadString();
                reader.ReadArrayOfString();
                var hints = reader.ReadDictionaryOfStringToVariantValue();
                var timeout = reader.ReadInt32();
                uint id;
                lock (gate)
                {
                    id = nextId++;
                    // String hints are kept as their bare text, other kinds in their general text
                    // form. The replaced id is only recorded: the notification gets a fresh id
                    // even when it names an earlier one.
                    shown.Add(new Shown(id, app, replaces, icon, summary, body, hints.ToDictionary(h => h.Key, h => h.Value.Type == Tmds.DBus.Protocol.VariantValueType.String ? h.Value.GetString() : h.Value.ToString()), timeout));
                }
                using var writer = context.CreateReplyWriter("u");
                writer.WriteUInt32(id);
                // Sent after recording, so a caller that has its id can count on finding the entry
                // in the list.
                context.Reply(writer.CreateMessage());
                break;
            }
            case "CloseNotification":
                lock (gate)
                {
                    closed.Add(request.GetBodyReader().ReadUInt32());
                }
                using (var empty = context.CreateReplyWriter(""))
                {
                    // The reply carries no value, but the caller needs it to know that the call
                    // has finished.
                    context.Reply(empty.CreateMessage());
                }
                break;
            default:
                // Any other method gets a D-Bus error, so a caller does not wait for an answer
                // that never comes.
                context.ReplyError("org.freedesktop.DBus.Error.UnknownMethod", request.MemberAsString);
                break;
        }
        return ValueTask.CompletedTask;
    }

    internal sealed record Shown(uint Id, string App, uint Replaces, string Icon, string Summary, string Body, IReadOnlyDictionary<string, string> Hints, int Timeout);
}
