using System.Collections.Concurrent;
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Chat;

/// <summary>This server's chat connections: when a server dies, the presences it held are placed anew, empty, and these watch and join them again.</summary>
internal sealed class LocalChats
{
    private readonly ConcurrentDictionary<string, (ChatConnection Connection, ConnectionAddress Address)> open = new(StringComparer.Ordinal);

    public void Add(ChatConnection connection, ConnectionAddress address) => open[address.ConnectionId] = (connection, address);

    public void Remove(string connectionId) => open.TryRemove(connectionId, out _);

    public IReadOnlyCollection<(ChatConnection Connection, ConnectionAddress Address)> All => [.. open.Values];
}
