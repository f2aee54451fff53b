namespace Tamblor.Protocol.Realtime;

/// <summary>
/// A chat message. <see cref="Sender"/> is the sender's account id as the server knows it from the session.
/// <see cref="Channel"/> is the channel of a channel message, or the recipient's id for a private message.
/// </summary>
public sealed record ChatMessage(string Sender, string Channel, string Text);

/// <summary>Online status of an account: 0 offline, 2 online, other values as the game defines them.</summary>
public sealed record StatusUpdate(string AccountId, int Status, string? Message);

/// <summary>The answer to a subscription: the channels now subscribed, and those refused with why.</summary>
public sealed record SubscribeResult(IReadOnlyList<string> Subscribed, IReadOnlyDictionary<string, Refusal> Refused);

public static class ChatStatus
{
    public const int Offline = 0;
    public const int Online = 2;

    /// <summary>Online and playing an online match, which friends may watch.</summary>
    public const int InMatch = 3;
}

/// <summary>Channels the server keeps for itself: clients may subscribe to them, never write to them.</summary>
public static class ChatChannels
{
    /// <summary>Every game client subscribes here after connecting; invitations themselves travel as private messages.</summary>
    public const string Invitations = "invitationsChannel";
}

/// <summary>
/// The invitation to a private room, sent as a private message: "INVITE_TO_PLAY_PRIVATE;{name};{fee};{room code}",
/// where name is the sender's player name (the record key "PlayerName"). Any text containing the marker counts as an
/// invitation, so the server lets one through only when its name field is the sending account's own.
/// </summary>
public static class PrivateInvitation
{
    public const string Marker = "INVITE_TO_PLAY_PRIVATE";
    public const char Separator = ';';

    /// <summary>Marker, name, fee and room code.</summary>
    public const int MinFields = 4;

    public static bool IsInvitation(string text) => text.Contains(Marker, StringComparison.Ordinal);
}
