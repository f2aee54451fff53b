using System.Collections.Concurrent;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>The rooms whose authority lives on this server, by name: what a dead server's news has to reach.</summary>
internal sealed class LocalRooms
{
    private readonly ConcurrentDictionary<string, byte> names = new(StringComparer.Ordinal);

    public void Add(string room) => names[room] = 0;

    public void Remove(string room) => names.TryRemove(room, out _);

    public IReadOnlyCollection<string> Names => [.. names.Keys];
}
