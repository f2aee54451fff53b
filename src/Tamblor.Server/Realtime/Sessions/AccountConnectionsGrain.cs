using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Sessions;

/// <summary>Lives while the account has an open connection; nothing is stored.</summary>
[KeepAlive]
internal sealed class AccountConnectionsGrain(ILogger<AccountConnectionsGrain> log) : Grain, IAccountConnectionsGrain
{
    private readonly Dictionary<string, ConnectionAddress> connections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> ticketOf = new(StringComparer.Ordinal);

    public Task Opened(ConnectionAddress connection, string ticketHash)
    {
        connections[connection.ConnectionId] = connection;
        ticketOf[connection.ConnectionId] = ticketHash;
        return Task.CompletedTask;
    }

    public Task Closed(string connectionId)
    {
        Forget(connectionId);
        return Task.CompletedTask;
    }

    public async Task Revoke(string? ticketHash)
    {
        var revoked = connections.Values.Where(c => ticketHash is null || ticketOf[c.ConnectionId] == ticketHash).ToList();
        foreach (var connection in revoked)
        {
            Forget(connection.ConnectionId);
        }
        // A relay that fails took its server's connections with it: nothing is left open there to close.
        await RelayFanOut.SendAsync(revoked, (relay, ids) => relay.CloseConnections(ids), log);
    }

    private void Forget(string connectionId)
    {
        connections.Remove(connectionId);
        ticketOf.Remove(connectionId);
        if (connections.Count == 0)
        {
            DeactivateOnIdle();
        }
    }
}
