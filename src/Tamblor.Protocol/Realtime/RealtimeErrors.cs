/*
 * Names the reasons for which a realtime call is refused and pairs one with a message in Refusal.
 * Hub methods that return a nullable Refusal use null for success, while joining and subscribing
 * carry refusals inside their result records. RaiseEvent has no such result, so its refusals
 * arrive through EventRefused as an EventRefusal, which repeats the code and message beside the
 * event's number. WatchEnded uses a Refusal as well, there to say why a running watch stopped.
 */
namespace Tamblor.Protocol.Realtime;

/// <summary>Why the server refused a realtime call; every refusal also carries a message that can be shown as it stands.</summary>
public static class RealtimeErrors
{
    /// <summary>
    /// Clients receive these as plain strings, so renaming a constant is harmless on the wire, but
    /// changing its value breaks clients built with the old one.
    /// </summary>
    public const string RoomNotFound = "RoomNotFound";
    public const string RoomFull = "RoomFull";
    public const string RoomClosed = "RoomClosed";
    public const string RoomExists = "RoomExists";
    public const string AlreadyInRoom = "AlreadyInRoom";
    public const string NotInRoom = "NotInRoom";
    public const string InvalidRoomName = "InvalidRoomName";
    public const string InvalidRoomOptions = "InvalidRoomOptions";
    public const string InvalidProperty = "InvalidProperty";
    public const string InvalidEventCode = "InvalidEventCode";
    public const string ContentTooLarge = "ContentTooLarge";
    public const string TooManyEvents = "TooManyEvents";
    public const string NotMasterClient = "NotMasterClient";
    public const string TooManyJoins = "TooManyJoins";
    public const string JoinsBlocked = "JoinsBlocked";
    public const string TooManyRooms = "TooManyRooms";
    public const string TooManyMessages = "TooManyMessages";
    public const string InvalidChannel = "InvalidChannel";
    public const string TooManyChannels = "TooManyChannels";
    public const string NotSubscribed = "NotSubscribed";
    public const string InvalidUserId = "InvalidUserId";
    public const string TooManyFriends = "TooManyFriends";
    public const string MessageTooLarge = "MessageTooLarge";
    public const string RecipientOffline = "RecipientOffline";
    public const string InvalidStatus = "InvalidStatus";
    public const string TooManyStatusChanges = "TooManyStatusChanges";
    public const string TooManyConnections = "TooManyConnections";
    public const string ReadOnlyChannel = "ReadOnlyChannel";
    /// <summary>
    /// Same text as AccountErrors.NotFriends; code that handles both services must know which one
    /// answered.
    /// </summary>
    public const string NotFriends = "NotFriends";
    public const string InvalidInvitation = "InvalidInvitation";
    public const string TooManyInvitations = "TooManyInvitations";
    public const string TooManyFriendRequests = "TooManyFriendRequests";
    public const string NotPlaying = "NotPlaying";
    public const string CannotWatch = "CannotWatch";
    public const string TooManyWatchers = "TooManyWatchers";
    public const string WatchersCannotSend = "WatchersCannotSend";
    public const string WatchReplaced = "WatchReplaced";
    public const string RoomEnded = "RoomEnded";
    public const string NoKeptSeat = "NoKeptSeat";
}

/// <summary>A refused call: one of <see cref="RealtimeErrors"/> and a message for the player.</summary>
public sealed record Refusal(string Error, string Message);
