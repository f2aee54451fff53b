/*
 * Checks room names, options and events against the limits in RealtimeSettings and words the
 * refusals. The Check methods return null when all is well and otherwise the first rule broken, so
 * callers can chain them with ??. CheckOptions validates every name before it hands over to
 * CheckLobbyProperties, which tests only counts and sizes. The TooMany methods and JoinsBlocked
 * only build the refusal: the caller does the counting. Describe words the error codes that the
 * room grain returns.
 */
using System.Globalization;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Realtime.Connections;
using Tamblor.Server.Security;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>What a room name, room options and an event may hold; each refusal says why in words a player can read.</summary>
internal sealed class RoomRules(RealtimeSettings settings)
{
    public Refusal? CheckName(string name) =>
        TextRules.IsName(name, settings.MaxRoomNameLength)
            ? null
            : new Refusal(RealtimeErrors.InvalidRoomName, Invariant($"A room name has 1 to {settings.MaxRoomNameLength} characters, no spaces at either end, {DisplayText.Refused}."));

    public Refusal? CheckOptions(RoomOptions? options)
    {
        if (options is null)
        {
            return new Refusal(RealtimeErrors.InvalidRoomOptions, "A room needs its options.");
        }
        if (options.MaxPlayers < 1 || options.MaxPlayers > settings.MaxRoomPlayers)
        {
            return new Refusal(RealtimeErrors.InvalidRoomOptions, Invariant($"A room holds 1 to {settings.MaxRoomPlayers} players."));
        }
        // Zero is allowed and means that no seat is kept: RoomGrain keeps one only for a time
        // above 0.
        if (options.PlayerTtlSeconds < 0 || options.PlayerTtlSeconds > settings.MaxPlayerTtlSeconds)
        {
            return new Refusal(RealtimeErrors.InvalidRoomOptions, Invariant($"A left player's seat is kept for 0 to {settings.MaxPlayerTtlSeconds} seconds."));
        }
        // Missing collections count as empty, so a room may have no properties at all.
        var properties = options.CustomProperties ?? new Dictionary<string, RealtimeValue>();
        var lobbyNames = options.LobbyProperties ?? [];
        // Each collection is held to the limit by itself, before the loops, which bounds their
        // work. Repeated lobby names count here every time.
        if (properties.Count > settings.MaxRoomProperties || lobbyNames.Count > settings.MaxRoomProperties)
        {
            return new Refusal(RealtimeErrors.InvalidProperty, Invariant($"A room has at most {settings.MaxRoomProperties} properties."));
        }
        var bytes = 0;
        // A name in both collections adds its bytes twice: a property \"map\" that is also listed
        // in the lobby adds 3 + 3 = 6.
        foreach (var name in properties.Keys.Concat(lobbyNames))
        {
            if (!TextRules.IsName(name, settings.MaxPropertyNameLength))
            {
                return new Refusal(RealtimeErrors.InvalidProperty, Invariant($"A property name has 1 to {settings.MaxPropertyNameLength} characters, no spaces at either end, {DisplayText.Refused}."));
            }
            bytes += TextRules.Utf8Bytes(name);
        }
        foreach (var (name, value) in properties)
        {
            // Only text values add to the total; other values count by their name alone.
            if (value.IsText)
            {
                var valueBytes = TextRules.Utf8Bytes(value.Text);
                // Each text is held to its own limit first, so that the refusal can name the
                // property at fault.
                if (valueBytes > settings.MaxContentBytes)
                {
                    return new Refusal(RealtimeErrors.InvalidProperty, Invariant($"The property \"{name}\" is longer than {settings.MaxContentBytes} bytes."));
                }
                bytes += valueBytes;
            }
        }
        // A total equal to the limit still passes. The stricter lobby limits are tested last.
        return bytes > settings.MaxRoomPropertyBytes
            ? new Refusal(RealtimeErrors.InvalidProperty, Invariant($"A room's properties hold at most {settings.MaxRoomPropertyBytes} bytes in all."))
            : CheckLobbyProperties(properties, lobbyNames);
    }

    // Every lobby member receives these for every listed room, so they stay far below the room's own.
    private Refusal? CheckLobbyProperties(IReadOnlyDictionary<string, RealtimeValue> properties, IReadOnlyList<string> lobbyNames)
    {
        // Repeats count once, as RoomGrain sends one entry for each name. The comparison is
        // ordinal, so \"Map\" and \"map\" are two names.
        var names = lobbyNames.Distinct(StringComparer.Ordinal).ToList();
        // A name without a property, or with a value that is not text, adds its own bytes only.
        // With \"map\" set to \"forest\" and \"mode\" unset, the sum is 3 + 6 + 4 = 13.
        var bytes = names.Sum(name =>
            TextRules.Utf8Bytes(name) + (properties.TryGetValue(name, out var value) && value.IsText ? TextRules.Utf8Bytes(value.Text) : 0));
        return names.Count > settings.MaxLobbyProperties || bytes > settings.MaxLobbyPropertyBytes
            ? new Refusal(RealtimeErrors.InvalidProperty, Invariant($"A room lists at most {settings.MaxLobbyProperties} properties in the lobby, of {settings.MaxLobbyPropertyBytes} bytes in all."))
            : null;
    }

    public Refusal? CheckEvent(int code, RealtimeValue content)
    {
        // The code arrives as an int while the room's Stamp takes a byte, so the range must be
        // settled before it is narrowed: 199 passes, 200 does not.
        if (code is < 0 or >= 200)
        {
            return new Refusal(RealtimeErrors.InvalidEventCode, "An event code is a number from 0 to 199.");
        }
        // Measured in UTF-8 bytes, not characters: an \"é\" takes two. Content that is not text
        // has no size limit here.
        return content.IsText && TextRules.Utf8Bytes(content.Text) > settings.MaxContentBytes
            ? new Refusal(RealtimeErrors.ContentTooLarge, Invariant($"An event's text is at most {settings.MaxContentBytes} bytes."))
            : null;
    }

    public Refusal TooManyEvents() =>
        new(RealtimeErrors.TooManyEvents, Invariant($"At most {settings.MaxEventsPerSecond} events a second: this one was not sent."));

    public Refusal TooManyFriendRequests() =>
        new(RealtimeErrors.TooManyFriendRequests, Invariant($"At most {settings.MaxFriendRequestsPerMinute} friend requests a minute: this one was not sent."));

    public Refusal TooManyJoins() =>
        new(RealtimeErrors.TooManyJoins, Invariant($"At most {settings.MaxJoinsPerSecond} rooms a second can be entered: try again in a moment."));

    public Refusal JoinsBlocked() =>
        new(RealtimeErrors.JoinsBlocked, Invariant($"Too many rooms that do not exist were tried: joining is blocked for {settings.FailedJoinsBlockSeconds} seconds."));

    public Refusal TooManyRooms() =>
        new(RealtimeErrors.TooManyRooms, Invariant($"You have {settings.MaxRoomsPerAccount} rooms open already: leave one first."));

    /// <summary>
    /// The error code is passed on unchanged beside the text. A code without a case gets the
    /// general answer at the end instead of an exception, so a new error needs its own case here to
    /// be explained to the player.
    /// </summary>
    public static Refusal Describe(string error) => error switch
    {
        RealtimeErrors.RoomNotFound => new(error, "That room does not exist (any more)."),
        RealtimeErrors.RoomFull => new(error, "That room is full."),
        RealtimeErrors.RoomClosed => new(error, "That room is closed to new players."),
        RealtimeErrors.RoomExists => new(error, "A room with that name exists already."),
        RealtimeErrors.AlreadyInRoom => new(error, "You are in a room already: leave it first."),
        RealtimeErrors.NotInRoom => new(error, "You are not in a room."),
        RealtimeErrors.NotMasterClient => new(error, "Only the room's master client can change that."),
        RealtimeErrors.NotFriends => new(error, "You can watch only a friend who has you as a friend too."),
        RealtimeErrors.CannotWatch => new(error, "You cannot watch this player's match."),
        RealtimeErrors.NotPlaying => new(error, "That player is not in a match you can watch."),
        RealtimeErrors.TooManyWatchers => new(error, "This match has as many watchers as it may have."),
        RealtimeErrors.WatchersCannotSend => new(error, "You are watching: only the players can play and chat."),
        RealtimeErrors.WatchReplaced => new(error, "You started watching a match elsewhere."),
        RealtimeErrors.RoomEnded => new(error, "The match you watched has ended."),
        RealtimeErrors.NoKeptSeat => new(error, "That room keeps no seat for you."),
        RealtimeErrors.InvalidUserId => new(error, "That is not a player's account id."),
        _ => new(error, "The room refused the request."),
    };

    /// <summary>
    /// Taking a FormattableString keeps the text unformatted until the culture is chosen. With a
    /// string parameter, the numbers would already be formatted in the server's current culture.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
