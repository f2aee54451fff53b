using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;

namespace Tamblor.Server.Realtime.Sessions;

/// <summary>This server's open rooms and chat connections by id, so one can be closed from outside its own calls.</summary>
internal sealed class OpenConnections(ILogger<OpenConnections> log)
{
    private readonly ConcurrentDictionary<string, (HubCallerContext Context, string AccountId)> open = new(StringComparer.Ordinal);

    public void Add(HubCallerContext context, string accountId) => open[context.ConnectionId] = (context, accountId);

    public void Remove(string connectionId) => open.TryRemove(connectionId, out _);

    /// <summary>Closes the connections as if they had dropped: rooms see the players leave, presence goes offline.</summary>
    public void CloseRevoked(IEnumerable<string> connectionIds)
    {
        foreach (var id in connectionIds)
        {
            if (open.TryRemove(id, out var connection))
            {
                log.RevokedConnectionClosed(connection.AccountId, id);
                connection.Context.Abort();
            }
        }
    }
}
