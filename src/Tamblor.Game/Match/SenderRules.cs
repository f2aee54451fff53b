using System.Globalization;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

/// <summary>
/// What a player may say in the room: only about their own seat and in their own name. The sender is the
/// server's word, never the content's.
/// </summary>
public static class SenderRules
{
    /// <summary>Why the event must be dropped, or null when it may be handled.</summary>
    public static string? Refusal(byte code, string sender, object? content, IReadOnlyList<PlayerObject> seats)
    {
        switch (code)
        {
            case (byte)EnumGame.DiceRoll or (byte)EnumGame.PawnMove:
                return OwnSeat(sender, TextField(content, 1), seats);
            case (byte)EnumGame.PawnRemove:
                return OwnSeat(sender, TextField(content, 0), seats);
            case (byte)EnumPhoton.NextPlayerTurn:
                return OwnSeat(sender, content is int seat ? seat.ToString(CultureInfo.InvariantCulture) : null, seats);
            case (byte)EnumPhoton.SendChatMessage or (byte)EnumPhoton.SendChatEmojiMessage:
                return OwnName(sender, content is string text && text.LastIndexOf(';') is >= 0 and var at ? text[(at + 1)..] : null);
            case (byte)EnumPhoton.AddFriend:
                return OwnName(sender, TextField(content, 0));
            case (byte)EnumPhoton.FinishedGame:
                return OwnName(sender, content as string);
            default:
                return null;
        }
    }

    private static string? OwnName(string sender, string? named) => named switch
    {
        null => "the content has no sender field",
        _ when named == sender => null,
        _ => $"the content speaks for {EventContentText.ForLog(named)}",
    };

    private static string? OwnSeat(string sender, string? field, IReadOnlyList<PlayerObject> seats)
    {
        if (!int.TryParse(field, NumberStyles.None, CultureInfo.InvariantCulture, out var seat))
        {
            return "the content has no seat";
        }
        if (seat >= seats.Count || seats[seat].id != sender)
        {
            return $"seat {seat} is not the sender's";
        }
        return null;
    }

    private static string? TextField(object? content, int index)
    {
        if (content is not string text)
        {
            return null;
        }
        var fields = text.Split(';');
        return index < fields.Length ? fields[index] : null;
    }
}
