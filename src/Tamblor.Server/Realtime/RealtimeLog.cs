/*
 * Gives the realtime code its log messages as extension methods on ILogger, each with a fixed
 * level and text. The LoggerMessage source generator writes the bodies at build time: each checks
 * that its level is enabled, then logs the arguments as named values beside the text. Placeholders
 * are matched to parameters by name, ignoring case, and not by position, so a parameter renamed
 * alone leaves its placeholder without a value. The class keeps no state and its methods do not
 * call one another; the code that meets an event calls the method for it.
 */
namespace Tamblor.Server.Realtime;

internal static partial class RealtimeLog
{
    /// <summary>
    /// The hub is an argument, so one message serves different hubs and entries can be filtered on
    /// the Hub value.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "{Hub} connected: account {AccountId}, connection {ConnectionId}")]
    public static partial void Connected(this ILogger logger, string hub, string accountId, string connectionId);

    [LoggerMessage(Level = LogLevel.Information, Message = "{Hub} disconnected: account {AccountId}, connection {ConnectionId}")]
    public static partial void Disconnected(this ILogger logger, string hub, string accountId, string connectionId);

    /// <summary>
    /// Seconds is a double, so a fraction of a second survives. RealtimeSettings.ClampKeepAlive
    /// keeps a keep-alive between 5 and 600 s with the default settings.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Closing connection {ConnectionId} of account {AccountId}: silent for longer than its keep-alive of {Seconds} s")]
    public static partial void SilentConnectionClosed(this ILogger logger, string accountId, string connectionId, double seconds);

    [LoggerMessage(Level = LogLevel.Information, Message = "Closing connection {ConnectionId} of account {AccountId}: the ticket it was opened with is revoked")]
    public static partial void RevokedConnectionClosed(this ILogger logger, string accountId, string connectionId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Closing connection {ConnectionId} of account {AccountId}: the ticket it was opened with has expired")]
    public static partial void ExpiredConnectionClosed(this ILogger logger, string accountId, string connectionId);

    /// <summary>
    /// Debug level: with a minimum level of Information this line is dropped, while the
    /// OverConnectionCap warning about the same cap still appears.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "Closing connection {ConnectionId} of account {AccountId}: its oldest to this hub, over the account's connection cap")]
    public static partial void SurplusConnectionClosed(this ILogger logger, string accountId, string connectionId);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The transport of connection {ConnectionId} has no heartbeat: its keep-alive cannot be enforced")]
    public static partial void NoHeartbeat(this ILogger logger, string connectionId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room} created by account {AccountId}")]
    public static partial void RoomCreated(this ILogger logger, string room, string accountId);

    /// <summary>
    /// Takes the same arguments at the same level as KeptSeatGivenUp; only the text tells a seat
    /// that timed out from one the account gave up.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: the seat kept for account {AccountId} ran out")]
    public static partial void KeptSeatExpired(this ILogger logger, string room, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: account {AccountId} gave up its kept seat")]
    public static partial void KeptSeatGivenUp(this ILogger logger, string room, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room} removed")]
    public static partial void RoomRemoved(this ILogger logger, string room);

    [LoggerMessage(Level = LogLevel.Information, Message = "Match of room {Room} ended: {Participants} players, {Items} log items")]
    public static partial void MatchEnded(this ILogger logger, string room, int participants, int items);

    /// <summary>
    /// Parameters run room, account, friend, while the text starts with the account. All three are
    /// strings, so arguments passed in the order of the text would compile and log the wrong names.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} watches room {Room}, where friend {FriendId} plays")]
    public static partial void WatchStarted(this ILogger logger, string room, string accountId, string friendId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} stopped watching room {Room}")]
    public static partial void WatchEnded(this ILogger logger, string room, string accountId);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Private message to account {AccountId} from {SenderId} dropped: the recipient blocked the sender")]
    public static partial void BlockedMessageDropped(this ILogger logger, string accountId, string senderId);

    /// <summary>
    /// The recipient comes first in the arguments, as in BlockedMessageDropped, although this text
    /// names the sender first. Swapped arguments would compile and reverse who blocked whom.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "Room chat of {SenderId} not passed to account {AccountId}: the recipient blocked the sender")]
    public static partial void BlockedChatDropped(this ILogger logger, string accountId, string senderId);

    /// <summary>
    /// The message is passed as a value and not as a template, so braces inside it are logged as
    /// they are and not read as placeholders.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "Account {AccountId} refused ({Error}): {Message}")]
    public static partial void Refused(this ILogger logger, string accountId, string error, string message);

    /// <summary>
    /// The text fixes the unit, so the number must be a rate per second. RealtimeSettings.Budget
    /// also returns per-minute allowances, such as 20 invitations, for limits whose Window is one
    /// minute.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Account {AccountId} sends faster than {PerSecond} per second: further sends refused for now")]
    public static partial void Throttled(this ILogger logger, string accountId, int perSecond);

    /// <summary>
    /// PerSecond here counts refused sends, not accepted ones; the matching setting is
    /// MaxRefusedEventsPerSecond, 60 by default, against 30 accepted events a second.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Dropping connection {ConnectionId} of account {AccountId}: more than {PerSecond} refused sends in a second")]
    public static partial void FloodDropped(this ILogger logger, string accountId, string connectionId, int perSecond);

    /// <summary>
    /// AccountLimitsGrain.JoinFailed answers only true or false, so both numbers must come from
    /// elsewhere, such as the settings. With the defaults the tenth failure in a row answers true
    /// and blocks joins for 300 s; a successful join in between starts the count again at zero.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Account {AccountId} joined {Failures} rooms in a row that do not exist: joins blocked for {Seconds} s")]
    public static partial void JoinsBlocked(this ILogger logger, string accountId, int failures, int seconds);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Account {AccountId} opened more than {Limit} connections to the {Hub} hub: its oldest are closed")]
    public static partial void OverConnectionCap(this ILogger logger, string accountId, int limit, string hub);

    /// <summary>
    /// The matching limit, MaxConnectionsPerAddress, is 256 by default and holds for one server,
    /// not for the cluster.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Address {Address} holds {Limit} hub connections: further ones refused for now")]
    public static partial void TooManyConnectionsFromAddress(this ILogger logger, string address, int limit);

    /// <summary>
    /// The exception has no placeholder: the generator attaches it to the entry, so a log provider
    /// can write its stack trace. LobbyGrain, for one, removes relays reported as failed from its
    /// set, and they get no more room lists from it until they join again.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "A server relay did not answer; its connections are treated as gone")]
    public static partial void RelayFailed(this ILogger logger, Exception error);

    /// <summary>
    /// Kind and reason are plain strings, so the entry carries no exception and no stack trace,
    /// unlike RelayFailed.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Server relay {Relay} failed ({Kind}: {Reason}); room events for it are dropped until it answers again")]
    public static partial void RelayLaneFailing(this ILogger logger, string relay, string kind, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Server relay {Relay} has {Limit} room events waiting; further events for it are dropped until it takes some")]
    public static partial void RelayBacklogFull(this ILogger logger, string relay, int limit);

    /// <summary>
    /// The count is a long, unlike the int counts of the other messages, so a total above
    /// 2,147,483,647 still fits.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Server relay {Relay}: {Count} room events for it were dropped")]
    public static partial void RelayEventsDropped(this ILogger logger, string relay, long count);

    [LoggerMessage(Level = LogLevel.Information, Message = "Server relay {Relay} is of the previous version: room events go to it one a call")]
    public static partial void RelayPeerOfPreviousVersion(this ILogger logger, string relay);

    [LoggerMessage(Level = LogLevel.Warning, Message = "A room event from another server could not be handed to a connection here")]
    public static partial void RelayedEventNotHanded(this ILogger logger, Exception error);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room} moves to another server: this one is shutting down")]
    public static partial void RoomHandedOver(this ILogger logger, string room);

    [LoggerMessage(Level = LogLevel.Information, Message = "Shutting down: dropping {Count} realtime connections so their rooms see the players go")]
    public static partial void Draining(this ILogger logger, int count);

    /// <summary>
    /// A warning where Draining is information: its count is of connections still not seen gone,
    /// not of those being dropped.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Shutting down with {Count} realtime connections not yet seen gone")]
    public static partial void DrainIncomplete(this ILogger logger, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Server {Server} is declared dead; telling the {Count} rooms held here to let its players go")]
    public static partial void ServerDeclaredDead(this ILogger logger, SiloAddress server, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Room {Room} could not be told of a dead server")]
    public static partial void RoomNotTold(this ILogger logger, string room, Exception error);

    /// <summary>
    /// The placeholder is Account and not AccountId, as in PresenceNotRecovered, so a log query on
    /// AccountId does not find these two.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "The presence of {Account} could not be told of a dead server")]
    public static partial void PresenceNotTold(this ILogger logger, string account, Exception error);

    /// <summary>
    /// The server is passed as a SiloAddress and not as text, so the caller need not format it for
    /// a level that is off.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room} lets {Count} players of the dead server {Server} go")]
    public static partial void PlayersOfDeadServer(this ILogger logger, string room, int count, SiloAddress server);

    [LoggerMessage(Level = LogLevel.Warning, Message = "A request answered 503: a server of the cluster is unreachable ({Kind}: {Reason})")]
    public static partial void NodeUnreachableForRequest(this ILogger logger, string kind, string reason);

    /// <summary>
    /// Sending a listing again does no harm while the lobby has the room: LobbyGrain.RoomChanged
    /// ignores a version not above the one it knows, so a second version 7 changes nothing.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Room {Room}: the lobby did not take its listing ({Kind}: {Reason}); sending it again until it does")]
    public static partial void ListingNotSent(this ILogger logger, string room, string kind, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Room {Room}: the lobby has its listing again")]
    public static partial void ListingCaughtUp(this ILogger logger, string room);

    /// <summary>
    /// AccountLimitsGrain.TakeRoom prunes only once the account's names reach MaxRoomsPerAccount.
    /// With the default of 4, a leftover name stays while there are three or fewer; at four, each
    /// room is asked whether the account created it and those answering no are dropped.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Room {Room}: the creator's room count could not be told of its end ({Kind}: {Reason}); it is pruned at the next creation")]
    public static partial void RoomReleaseNotSent(this ILogger logger, string room, string kind, string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "Closing connection {ConnectionId} of account {AccountId}: its room was held by a server that died")]
    public static partial void RoomLostConnectionClosed(this ILogger logger, string accountId, string connectionId);

    /// <summary>
    /// The account comes before the room here, while RoomCreated, WatchEnded and the kept-seat
    /// messages take the room first.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Account {AccountId} left room {Room}, whose server did not answer ({Kind}: {Reason})")]
    public static partial void RoomUnreachableOnLeave(this ILogger logger, string accountId, string room, string kind, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Room {Room} no longer holds {Count} of the players seated in it here; their connections close")]
    public static partial void SeatsLost(this ILogger logger, string room, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Room {Room} did not answer after a server died ({Kind}: {Reason}); asking again")]
    public static partial void SeatsNotChecked(this ILogger logger, string room, string kind, string reason);

    /// <summary>
    /// The room sits between account and connection, unlike in the other closing messages, which
    /// pass the connection second. All are strings, so the compiler does not catch a mix-up.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Closing connection {ConnectionId} of account {AccountId}: room {Room} no longer holds it")]
    public static partial void RoomLost(this ILogger logger, string accountId, string room, string connectionId);

    [LoggerMessage(Level = LogLevel.Information, Message = "A server died: {Count} chat connections here join their presences and watch their friends again")]
    public static partial void PresencesRecovering(this ILogger logger, int count);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The presence of {Account} and its friends' could not be joined again after a server died ({Kind}: {Reason})")]
    public static partial void PresenceNotRecovered(this ILogger logger, string account, string kind, string reason);

    /// <summary>
    /// For hub calls, with the method's name to tell them apart; NodeUnreachableForRequest is the
    /// counterpart for requests answered with 503 and names no method.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "A hub call to {Method} refused: a server of the cluster is unreachable ({Kind}: {Reason})")]
    public static partial void NodeUnreachableForCall(this ILogger logger, string method, string kind, string reason);
}
