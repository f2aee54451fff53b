using System.Net;
using System.Net.Sockets;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Voice;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Realtime.Connections;

/// <summary>
/// Holds each client address to a number of open hub connections on this server. The hubs speak WebSockets only,
/// so a connection is one request that lasts as long as it does; one over the limit is answered 429 before the
/// upgrade, and costs the server nothing further.
/// </summary>
internal sealed class AddressConnectionLimit(RealtimeSettings settings, ILogger<AddressConnectionLimit> log)
{
    private static readonly string[] HubRoutes = [RealtimeRoutes.RoomsHub, RealtimeRoutes.ChatHub, VoiceRoutes.VoiceHub];
    private static readonly PathString NegotiatePath = "/negotiate";
    private readonly Lock gate = new();
    private readonly Dictionary<string, int> open = new(StringComparer.Ordinal);

    // Addresses refused since they last held no connection: the log names each once until then.
    private readonly HashSet<string> refusing = new(StringComparer.Ordinal);

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        if (!OpensConnection(context.Request.Path))
        {
            await next(context);
            return;
        }
        var address = KeyOf(context.Connection.RemoteIpAddress);
        if (!TryEnter(address, out var firstRefusal))
        {
            if (firstRefusal)
            {
                log.TooManyConnectionsFromAddress(address, settings.MaxConnectionsPerAddress);
            }
            await ApiError.WriteAsync(context, StatusCodes.Status429TooManyRequests, RealtimeErrors.TooManyConnections,
                "Too many connections from your network address. Please try again later.");
            return;
        }
        try
        {
            await next(context);
        }
        finally
        {
            Leave(address);
        }
    }

    // Every request to a hub but its negotiation opens a connection (the WebSocket feature is not there yet).
    private static bool OpensConnection(PathString path) =>
        HubRoutes.Any(hub => path.StartsWithSegments(hub, out var rest) && rest != NegotiatePath);

    /// <summary>An IPv4 address as it is (also when mapped into IPv6); an IPv6 address by its /64, which one client usually holds whole.</summary>
    public static string KeyOf(IPAddress? address)
    {
        if (address is null)
        {
            return "";
        }
        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }
        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes).ToString() + "/64";
    }

    private bool TryEnter(string address, out bool firstRefusal)
    {
        lock (gate)
        {
            open.TryGetValue(address, out var count);
            if (count >= settings.MaxConnectionsPerAddress)
            {
                firstRefusal = refusing.Add(address);
                return false;
            }
            open[address] = count + 1;
            firstRefusal = false;
            return true;
        }
    }

    private void Leave(string address)
    {
        lock (gate)
        {
            var count = open[address] - 1;
            if (count == 0)
            {
                open.Remove(address);
                refusing.Remove(address);
            }
            else
            {
                open[address] = count;
            }
        }
    }
}
