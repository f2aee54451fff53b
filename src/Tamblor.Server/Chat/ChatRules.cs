/*
 * Checks what a chat client sends against the limits in the settings and words the answer when
 * something is turned down. A check returns null when the input may go on, otherwise a refusal
 * pairing an error code with a sentence for the player. The methods that take no input decide
 * nothing: the caller has already found the limit passed or the user unknown and only needs the
 * refusal built. Nothing is stored between calls, so checks can run in any order.
 */
using System.Globalization;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Realtime;
using Tamblor.Server.Realtime.Connections;
using Tamblor.Server.Security;

namespace Tamblor.Server.Chat;

internal sealed class ChatRules(RealtimeSettings settings)
{
    /// <summary>
    /// The limit goes into both the test and the message, so a changed setting alters the two
    /// together.
    /// </summary>
    public Refusal? CheckChannel(string? channel) =>
        TextRules.IsName(channel, settings.MaxChannelNameLength)
            ? null
            : new Refusal(RealtimeErrors.InvalidChannel, Invariant($"A channel name has 1 to {settings.MaxChannelNameLength} characters, no spaces at either end, {DisplayText.Refused}."));

    public Refusal? CheckUserId(string? accountId) =>
        TextRules.IsName(accountId, settings.MaxUserIdLength)
            ? null
            : new Refusal(RealtimeErrors.InvalidUserId, "That is not a user id.");

    /// <summary>
    /// Null is refused, and the limit counts UTF-8 bytes, not characters: "é" is one character but
    /// two bytes, so a text of accented letters reaches the limit sooner than its length suggests.
    /// </summary>
    public Refusal? CheckMessage(string? text) =>
        text is not null && TextRules.Utf8Bytes(text) <= settings.MaxMessageBytes
            ? null
            : new Refusal(RealtimeErrors.MessageTooLarge, Invariant($"A message is a text of at most {settings.MaxMessageBytes} bytes."));

    /// <summary>
    /// Null passes, since a status needs no message. Length here counts UTF-16 units, unlike the
    /// byte limit on chat messages, so an emoji outside the basic plane takes two.
    /// </summary>
    public Refusal? CheckStatus(string? message) =>
        message is null || (message.Length <= settings.MaxStatusMessageLength && DisplayText.IsClean(message))
            ? null
            : new Refusal(RealtimeErrors.InvalidStatus, Invariant($"A status message has at most {settings.MaxStatusMessageLength} characters, {DisplayText.Refused}."));

    public static Refusal? CheckWritable(string channel) =>
        channel == ChatChannels.Invitations
            ? new Refusal(RealtimeErrors.ReadOnlyChannel, "Nobody writes to this channel: invitations go to one player as a private message.")
            : null;

    /// <summary>
    /// The receiving game shows the name field as the inviter, so it must be the sending account's own player name:
    /// otherwise anyone could invite under another player's name.
    /// </summary>
    public static Refusal? CheckInvitation(string text, string? senderName)
    {
        // Splitting keeps empty fields, so each position holds its meaning even when a field
        // before it is blank.
        var fields = text.Split(PrivateInvitation.Separator);
        // The count is tested first, which guards the reads by index. Extra fields pass, and the
        // name must match exactly, case included; a sender without a known name is refused.
        return fields.Length >= PrivateInvitation.MinFields && fields[0] == PrivateInvitation.Marker && senderName is not null && fields[1] == senderName
            ? null
            : new Refusal(RealtimeErrors.InvalidInvitation, "An invitation reads INVITE_TO_PLAY_PRIVATE;your player name;fee;room code.");
    }

    public Refusal TooManyInvitations() =>
        new(RealtimeErrors.TooManyInvitations, Invariant($"At most {settings.MaxInvitationsPerMinute} invitations a minute: this one was not sent."));

    public static Refusal UnknownUsers() => new(RealtimeErrors.InvalidUserId, "No player has that user id.");

    public static Refusal NotFriends() => new(RealtimeErrors.NotFriends, "You can write only to your friends and to players who asked to be your friend.");

    public Refusal TooManyMessages() =>
        new(RealtimeErrors.TooManyMessages, Invariant($"At most {settings.MaxMessagesPerSecond} messages a second from one player: this one was not sent."));

    public Refusal TooManyStatusChanges() =>
        new(RealtimeErrors.TooManyStatusChanges, Invariant($"At most {settings.MaxStatusChangesPerSecond} status changes a second: this one was not made."));

    public Refusal TooManyChannels() =>
        new(RealtimeErrors.TooManyChannels, Invariant($"At most {settings.MaxChannelsPerConnection} channels at once."));

    public Refusal TooManyFriends() =>
        new(RealtimeErrors.TooManyFriends, Invariant($"At most {settings.MaxWatchedFriends} friends are watched at once."));

    /// <summary>
    /// Taking a FormattableString delays formatting until the culture is given here, so numbers
    /// read the same whatever culture the server runs under.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
