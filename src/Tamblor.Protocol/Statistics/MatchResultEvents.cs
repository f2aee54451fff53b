namespace Tamblor.Protocol.Statistics;

/// <summary>
/// The room events the server reads to keep the players' results. The start is announced by the room's master
/// client (171 for a private table, 174 otherwise); 178 is a player's own finish, the text being that player's
/// account id; 180 is the master client's word on a computer seat it placed, the text "{seat id};{place}".
/// </summary>
public static class MatchResultEvents
{
    public const byte BeginPrivateGame = 171;
    public const byte StartGame = 174;
    public const byte FinishedGame = 178;
    public const byte ComputerSeatPlaced = 180;

    /// <summary>What marks a computer seat's id; such seats are no accounts.</summary>
    public const string ComputerSeatMark = "_BOT";

    public static bool IsRead(int code) => code is BeginPrivateGame or StartGame or FinishedGame or ComputerSeatPlaced;

    /// <summary>The seat and place of a 180 text, or null when it does not have that shape.</summary>
    public static (string SeatId, int Place)? ReadComputerSeatPlaced(string text)
    {
        var split = text.LastIndexOf(';');
        if (split <= 0 || !int.TryParse(text.AsSpan(split + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var place))
        {
            return null;
        }
        var seat = text[..split];
        return seat.Contains(ComputerSeatMark, StringComparison.Ordinal) ? (seat, place) : null;
    }

    public static string ComputerSeatPlacedText(string seatId, int place) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{seatId};{place}");
}
