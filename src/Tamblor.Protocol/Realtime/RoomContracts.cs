namespace Tamblor.Protocol.Realtime;

/// <summary>
/// How to create a room. <see cref="LobbyProperties"/> names the custom properties that the lobby's room list
/// shows (a name may be listed without a value). A player who leaves as inactive keeps the seat for
/// <see cref="PlayerTtlSeconds"/> and may join again under the same actor number; 0 frees the seat at once.
/// </summary>
public sealed record RoomOptions
{
    public int MaxPlayers { get; init; } = 4;

    public bool IsVisible { get; init; } = true;

    public bool IsOpen { get; init; } = true;

    public IReadOnlyDictionary<string, RealtimeValue> CustomProperties { get; init; } = new Dictionary<string, RealtimeValue>();

    public IReadOnlyList<string> LobbyProperties { get; init; } = [];

    public int PlayerTtlSeconds { get; init; }

    /// <summary>A private room is never in the room list, whatever its visibility: it is entered by its name only.</summary>
    public bool IsPrivate { get; init; }
}

/// <summary>A player of a room. <see cref="AccountId"/> is the nick name; actor numbers count up from 1 in join order.</summary>
public sealed record PlayerInfo(int ActorNumber, string AccountId, bool IsInactive);

/// <summary>The room as the joining player sees it: every property, the players in join order and the master client.</summary>
public sealed record RoomState(
    string Name,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    IReadOnlyDictionary<string, RealtimeValue> CustomProperties,
    IReadOnlyList<string> LobbyProperties,
    IReadOnlyList<PlayerInfo> Players,
    int MasterActorNumber,
    int LocalActorNumber,
    int PlayerTtlSeconds);

/// <summary>The answer to creating or joining a room: the room, or why not.</summary>
public sealed record JoinRoomResult(RoomState? Room, Refusal? Refusal)
{
    public bool Joined => Room is not null;
}

/// <summary>A room as the lobby lists it: only its lobby-visible properties. <see cref="Removed"/>: take it off the list.</summary>
public sealed record RoomInfo(
    string Name,
    int PlayerCount,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    bool Removed,
    IReadOnlyDictionary<string, RealtimeValue> CustomProperties);

/// <summary>
/// Room-list news for lobby members. The answer to joining the lobby is the whole list
/// (<see cref="IsFullList"/>); later updates hold only the rooms that changed. An update whose
/// <see cref="Version"/> is not above the last one applied is older news and is skipped.
/// </summary>
public sealed record RoomListUpdate(long Version, bool IsFullList, IReadOnlyList<RoomInfo> Rooms);

/// <summary>The open and visible flags of the current room, after a player changed them.</summary>
public sealed record RoomFlags(bool IsOpen, bool IsVisible);

/// <summary>
/// An event from another player of the room. <see cref="Sender"/> is the sender's account id as the server knows
/// it from the session; <see cref="Seq"/> counts that sender's events in this room from 1, so a receiver sees
/// gaps and order.
/// </summary>
public sealed record RoomEvent(byte Code, string Sender, long Seq, RealtimeValue Content);

/// <summary>An event of the calling player that the server did not pass on, and why.</summary>
public sealed record EventRefusal(int Code, string Error, string Message);
