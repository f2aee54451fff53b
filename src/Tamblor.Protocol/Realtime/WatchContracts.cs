using Tamblor.Protocol.Replays;

namespace Tamblor.Protocol.Realtime;

/// <summary>
/// The answer to watching a friend: the friend's room (<see cref="RoomState.LocalActorNumber"/> is 0, a watcher
/// has no seat) and its log so far, or why not.
/// </summary>
public sealed record WatchResult(RoomState? Room, MatchLog? Log, Refusal? Refusal)
{
    public bool Watching => Room is not null;
}

/// <summary>The answer to reading the room's log: the items from the index asked for on, or why not.</summary>
public sealed record RoomLogResult(MatchLog? Log, Refusal? Refusal);
