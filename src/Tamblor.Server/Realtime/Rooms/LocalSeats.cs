using System.Collections.Concurrent;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// This server's rooms-hub connections seated in a room, wherever the room's authority lives: when a server dies,
/// the rooms it held are gone, and the players seated in them here have to learn it.
/// </summary>
internal sealed class LocalSeats
{
    private readonly ConcurrentDictionary<string, string> roomOf = new(StringComparer.Ordinal);

    public void Took(string connectionId, string room) => roomOf[connectionId] = room;

    public void Left(string connectionId) => roomOf.TryRemove(connectionId, out _);

    /// <summary>The seated connections, by room.</summary>
    public IReadOnlyDictionary<string, string[]> ByRoom() => roomOf
        .GroupBy(seat => seat.Value, StringComparer.Ordinal)
        .ToDictionary(room => room.Key, room => room.Select(seat => seat.Key).ToArray(), StringComparer.Ordinal);
}
