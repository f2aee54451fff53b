using Tamblor.Server.Realtime.Limits;
using Tamblor.Server.Realtime.Rooms;

namespace Tamblor.Server.Realtime;

/// <summary>Limits and timings of the rooms and chat hubs ("Realtime" section).</summary>
internal sealed class RealtimeSettings
{
    public const string Section = "Realtime";

    /// <summary>How long a silent connection is held before the client has set its own keep-alive.</summary>
    public int KeepAliveSeconds { get; set; } = 60;

    public int MinKeepAliveSeconds { get; set; } = 5;

    public int MaxKeepAliveSeconds { get; set; } = 600;

    /// <summary>Room events and flag changes one account may send per second, all its connections together.</summary>
    public int MaxEventsPerSecond { get; set; } = 30;

    /// <summary>Sends refused by a rate limit (events, flag changes, joins) a connection may make in one second before it is dropped as a flood.</summary>
    public int MaxRefusedEventsPerSecond { get; set; } = 60;

    /// <summary>Rooms one account may enter (create or join) per second.</summary>
    public int MaxJoinsPerSecond { get; set; } = 5;

    /// <summary>Joins in a row that find no room before the account's joins are blocked.</summary>
    public int MaxFailedJoins { get; set; } = 10;

    public int FailedJoinsBlockSeconds { get; set; } = 300;

    /// <summary>Rooms created by one account that exist at once.</summary>
    public int MaxRoomsPerAccount { get; set; } = 4;

    /// <summary>Largest text content of an event and largest text value of a room property, in UTF-8 bytes.</summary>
    public int MaxContentBytes { get; set; } = 4096;

    public int MaxRoomNameLength { get; set; } = 64;

    public int MaxRoomPlayers { get; set; } = 16;

    public int MaxRoomProperties { get; set; } = 32;

    public int MaxPropertyNameLength { get; set; } = 32;

    /// <summary>All property names and text values of a room together, in UTF-8 bytes.</summary>
    public int MaxRoomPropertyBytes { get; set; } = 16384;

    /// <summary>Properties a room shows in the room list: only a few short values, since every lobby member gets them.</summary>
    public int MaxLobbyProperties { get; set; } = 4;

    /// <summary>The lobby property names and text values of a room together, in UTF-8 bytes.</summary>
    public int MaxLobbyPropertyBytes { get; set; } = 128;

    public int MaxPlayerTtlSeconds { get; set; } = 300;

    /// <summary>Room-list changes are gathered and sent to lobby members at most this often.</summary>
    public int LobbyUpdateMilliseconds { get; set; } = 100;

    /// <summary>Room-list bytes a lobby member receives per second at most; further changes wait, the latest state of each room kept.</summary>
    public int MaxLobbyBytesPerSecond { get; set; } = 65536;

    /// <summary>Chat messages (private and channel) one account may send per second, all its connections together.</summary>
    public int MaxMessagesPerSecond { get; set; } = 10;

    /// <summary>Status changes one account may make per second.</summary>
    public int MaxStatusChangesPerSecond { get; set; } = 2;

    /// <summary>Invitations to a private room one account may send per minute, all its connections together.</summary>
    public int MaxInvitationsPerMinute { get; set; } = 20;

    /// <summary>Friends one account may add per minute, on every server together.</summary>
    public int MaxFriendRequestsPerMinute { get; set; } = 20;

    public int MaxMessageBytes { get; set; } = 4096;

    public int MaxChannelNameLength { get; set; } = 64;

    public int MaxChannelsPerConnection { get; set; } = 16;

    public int MaxWatchedFriends { get; set; } = 500;

    public int MaxUserIdLength { get; set; } = 64;

    public int MaxStatusMessageLength { get; set; } = 256;

    /// <summary>Connections one account may hold to each hub, on all servers together; a newer one closes the oldest.</summary>
    public int MaxConnectionsPerAccount { get; set; } = 3;

    /// <summary>
    /// Hub connections one client address may hold on this server (an IPv6 client counts by its /64). Players behind
    /// one NAT share an address, so this is far above what one player needs.
    /// </summary>
    public int MaxConnectionsPerAddress { get; set; } = 256;

    /// <summary>
    /// Voice frames one account may send a second, all its connections on every server together. A speaker sends
    /// 50, but a device that stalled sends what it captured meanwhile at once, so a window may see more.
    /// </summary>
    public int MaxVoiceFramesPerSecond { get; set; } = 100;

    /// <summary>Largest voice frame: a 20 ms Opus frame of a voice call is well under 200 bytes.</summary>
    public int MaxVoiceFrameBytes { get; set; } = 512;

    /// <summary>Largest message a client may send to a hub; more closes the connection.</summary>
    public int MaxReceiveMessageBytes { get; set; } = 65536;

    /// <summary>
    /// Room events queued for one other server at most while it does not answer: enough for the seconds the cluster
    /// takes to declare a silent server dead, so nothing is dropped for a server that was only slow.
    /// </summary>
    public int MaxRelayBacklog { get; set; } = 200_000;

    /// <summary>Room events sent to another server in one call at most.</summary>
    public int MaxRelayBatch { get; set; } = 512;

    /// <summary>How long room events for another server are gathered into one call, from the first; a few ms of latency for far fewer calls.</summary>
    public int RelayGatheringMilliseconds { get; set; } = 2;

    public RoomSettings Rooms { get; set; } = new();

    public int Budget(SendLimit limit) => limit switch
    {
        SendLimit.Events => MaxEventsPerSecond,
        SendLimit.Messages => MaxMessagesPerSecond,
        SendLimit.StatusChanges => MaxStatusChangesPerSecond,
        SendLimit.Joins => MaxJoinsPerSecond,
        SendLimit.Invitations => MaxInvitationsPerMinute,
        SendLimit.FriendRequests or SendLimit.FriendRequestEvents => MaxFriendRequestsPerMinute,
        SendLimit.VoiceFrames => MaxVoiceFramesPerSecond,
        _ => throw new ArgumentOutOfRangeException(nameof(limit), limit, null),
    };

    /// <summary>How long one window of the budget lasts.</summary>
    public static TimeSpan Window(SendLimit limit) =>
        limit is SendLimit.Invitations or SendLimit.FriendRequests or SendLimit.FriendRequestEvents ? TimeSpan.FromMinutes(1) : TimeSpan.FromSeconds(1);

    public TimeSpan DefaultKeepAlive => TimeSpan.FromSeconds(ClampKeepAlive(KeepAliveSeconds));

    public int ClampKeepAlive(int seconds) => Math.Clamp(seconds, MinKeepAliveSeconds, Math.Max(MinKeepAliveSeconds, MaxKeepAliveSeconds));
}
