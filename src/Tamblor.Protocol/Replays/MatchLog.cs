using Tamblor.Protocol.Realtime;

namespace Tamblor.Protocol.Replays;

/// <summary>
/// A room's log: how it was set up and everything that happened in it, in the order the server saw it. The same
/// shape serves watching (the log so far, then live), a returning player rebuilding the board, and replays.
/// <see cref="Truncated"/>: the room reached the server's most items per room, so later items are missing.
/// </summary>
public sealed record MatchLog(MatchLogSetup Setup, IReadOnlyList<MatchLogItem> Items, bool Truncated);

/// <summary>
/// The room as it was opened, and every player who ever sat in it with the actor number the room gave them.
/// <see cref="OpenedAt"/> is the server's clock; items count their milliseconds from it.
/// </summary>
public sealed record MatchLogSetup(
    string RoomName,
    int MaxPlayers,
    bool IsPrivate,
    IReadOnlyDictionary<string, RealtimeValue> CustomProperties,
    int PlayerTtlSeconds,
    DateTimeOffset OpenedAt,
    IReadOnlyList<MatchLogPlayer> Players);

public sealed record MatchLogPlayer(int ActorNumber, string AccountId);

public enum MatchLogItemKind : byte
{
    /// <summary>A room event; <see cref="MatchLogItem.Event"/> holds it as the players received it.</summary>
    Event,

    PlayerEntered,

    /// <summary>Gone for good: the seat is free.</summary>
    PlayerLeft,

    /// <summary>Gone, with the seat kept for the room's player time-to-live.</summary>
    PlayerInactive,

    /// <summary>An inactive player took the kept seat again.</summary>
    PlayerReturned,
}

/// <summary>
/// One thing that happened in the room. <see cref="Index"/> counts the room's items from 0 (a gap is chat of a
/// player the reader blocked, left out);
/// <see cref="AtMilliseconds"/> is the time since the room opened. <see cref="ActorNumber"/> and
/// <see cref="AccountId"/> name the player the item is about, or the event's sender.
/// </summary>
public sealed record MatchLogItem(
    long Index,
    long AtMilliseconds,
    MatchLogItemKind Kind,
    int ActorNumber,
    string AccountId,
    RoomEvent? Event);
