using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Sessions;

/// <summary>
/// Lives while the account has an open connection; nothing is stored. Over the cap the newest connection wins:
/// a player whose old connection has not yet been noticed as gone can always come back.
/// </summary>
[KeepAlive]
internal sealed class AccountConnectionsGrain(RealtimeSettings settings, ILogger<AccountConnectionsGrain> log) : Grain, IAccountConnectionsGrain
{
    // Each numbered in the order opened, so the oldest can be told.
    private readonly Dictionary<string, Held> connections = new(StringComparer.Ordinal);
    private readonly HashSet<string> overCap = new(StringComparer.Ordinal);
    private long openedCount;

    private int Limit => Math.Max(1, settings.MaxConnectionsPerAccount);

    public async Task Opened(ConnectionAddress connection, string ticketHash, string hub)
    {
        connections[connection.ConnectionId] = new Held(connection, ticketHash, hub, ++openedCount);
        var sameHub = connections.Values.Where(c => c.Hub == hub).OrderBy(c => c.Order).ToList();
        var surplus = sameHub.Take(Math.Max(0, sameHub.Count - Limit)).ToList();
        if (surplus.Count > 0)
        {
            // Once per hub while the account stays connected: a flood would otherwise log every connection.
            if (overCap.Add(hub))
            {
                log.OverConnectionCap(this.GetPrimaryKeyString(), Limit, hub);
            }
            await CloseAsync(surplus, CloseReason.OverAccountCap);
        }
    }

    public Task Closed(string connectionId)
    {
        Forget(connectionId);
        return Task.CompletedTask;
    }

    public Task Revoke(string? ticketHash) =>
        CloseAsync(connections.Values.Where(c => ticketHash is null || c.TicketHash == ticketHash).ToList(), CloseReason.Revoked);

    private async Task CloseAsync(List<Held> closing, CloseReason reason)
    {
        foreach (var connection in closing)
        {
            Forget(connection.Address.ConnectionId);
        }
        // A relay that fails took its server's connections with it: nothing is left open there to close.
        await RelayFanOut.SendAsync(closing.Select(c => c.Address), (relay, ids) => relay.CloseConnections(ids, reason), log);
    }

    private void Forget(string connectionId)
    {
        connections.Remove(connectionId);
        if (connections.Count == 0)
        {
            DeactivateOnIdle();
        }
    }

    private sealed record Held(ConnectionAddress Address, string TicketHash, string Hub, long Order);
}
