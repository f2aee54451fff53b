using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// One room, keyed by its name: the authority on who is in it (in join order), who is master, its properties and
/// flags, and each sender's event sequence.
/// </summary>
internal interface IRoomGrain : IGrainWithStringKey
{
    Task<RoomJoinOutcome> Create(RoomMemberRequest request, RoomSetup setup);

    Task<RoomJoinOutcome> Join(RoomMemberRequest request);

    Task Leave(string connectionId, bool becomeInactive);

    /// <summary>That account's kept seat is free at once, as if it had run out; null when done, else the error.</summary>
    Task<string?> GiveUpSeat(string accountId);

    /// <summary>
    /// Logs this connection's event, reads the match's start, finishes and computer seats' places from it, and
    /// answers its sequence number, or not a member.
    /// </summary>
    Task<EventStamp> Stamp(string connectionId, byte code, WireValue content);

    /// <summary>The room's log from that index on, for a player of the room only; null for anyone else.</summary>
    Task<LogExcerpt?> ReadLog(string connectionId, long fromIndex);

    /// <summary>Adds a watcher of that player's match and answers the room and its log so far, or the error.</summary>
    Task<WatchOutcome> Watch(RoomMemberRequest request, string friendId);

    /// <summary>That connection watches no more; <paramref name="replaced"/>: tell it so, since the account watches from elsewhere.</summary>
    Task Unwatch(string connectionId, bool replaced);

    /// <summary>The connected members other than this connection's, each with whether it is on the same server.</summary>
    Task<RoomRecipient[]> Recipients(string connectionId);

    /// <summary>That server is dead: the members it held leave, as if their connections had dropped.</summary>
    Task ServerGone(SiloAddress server);

    /// <summary>Those of the connections that are not (or no longer) seated here; all of them when the room is gone.</summary>
    Task<string[]> Unseated(string[] connectionIds);

    /// <summary>Null when done, else the error; only the master client may change them.</summary>
    Task<string?> SetFlags(string connectionId, bool? isOpen, bool? isVisible);

    /// <summary>Whether the room exists and that account created it.</summary>
    Task<bool> IsCreatedBy(string accountId);

    /// <summary>
    /// Whether that account plays in the room now (connected, not kept inactive); the watcher, when given, hears of
    /// every departure from then on, until the room ends.
    /// </summary>
    [Orleans.Concurrency.AlwaysInterleave]
    Task<bool> IsActiveMember(string accountId, IRoomMemberWatcher? watcher);
}

[GenerateSerializer, Immutable]
internal sealed record RoomMemberRequest([property: Id(0)] string AccountId, [property: Id(1)] ConnectionAddress Connection);

[GenerateSerializer, Immutable]
internal sealed record RoomRecipient([property: Id(0)] string AccountId, [property: Id(1)] ConnectionAddress Connection, [property: Id(2)] bool SameServer);

[GenerateSerializer, Immutable]
internal sealed record RoomSetup(
    [property: Id(0)] int MaxPlayers,
    [property: Id(1)] bool IsOpen,
    [property: Id(2)] bool IsVisible,
    [property: Id(3)] Dictionary<string, WireValue> Properties,
    [property: Id(4)] string[] LobbyProperties,
    [property: Id(5)] int PlayerTtlSeconds,
    [property: Id(6)] bool IsPrivate);

[GenerateSerializer, Immutable]
internal sealed record RoomSnapshot(
    [property: Id(0)] string Name,
    [property: Id(1)] RoomSetup Setup,
    [property: Id(2)] bool IsOpen,
    [property: Id(3)] bool IsVisible,
    [property: Id(4)] PlayerSnapshot[] Players,
    [property: Id(5)] int MasterActorNumber,
    [property: Id(6)] int LocalActorNumber);

[GenerateSerializer, Immutable]
internal sealed record RoomJoinOutcome([property: Id(0)] string? Error, [property: Id(1)] RoomSnapshot? Room);

/// <summary>
/// <see cref="Remote"/>: relays of other servers that hold members or watchers of the room, to which the sender's
/// server passes the event on; empty when all are on the sender's server. <see cref="Recipients"/>: the
/// connected members other than the sender and the watchers, wherever they are.
/// </summary>
[GenerateSerializer, Immutable]
internal readonly record struct EventStamp([property: Id(0)] bool Member, [property: Id(1)] long Seq, [property: Id(2)] IServerRelay[] Remote, [property: Id(3)] int Recipients);
