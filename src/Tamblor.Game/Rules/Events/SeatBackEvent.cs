namespace Tamblor.Game.Rules.Events;

/// <summary>
/// The player of a kept seat is back: "sender;seat;board", sent by a present player at the start of the
/// sender's own turn. From there on the seat is the person's again on every device, and the returning device
/// takes the board as it stands at that point.
/// </summary>
public sealed record SeatBackEvent(int Sender, int Seat, BoardSnapshot Board) : IMatchEvent
{
    public byte Code => (byte)EnumPhoton.SeatBack;

    public object Content => string.Join(EventFields.Separator, Sender, Seat, Board.Encode());

    public static SeatBackEvent? Decode(object? content)
    {
        if (content is not string text)
        {
            return null;
        }
        var parts = text.Split(EventFields.Separator, 3);
        if (parts.Length != 3 || !EventFields.TryParseDecimal(parts[0], out var sender) || !EventFields.TryParseDecimal(parts[1], out var seat))
        {
            return null;
        }
        return BoardSnapshot.Decode(parts[2]) is { } board && sender < board.Ids.Count && seat < board.Ids.Count && sender != seat
            ? new(sender, seat, board)
            : null;
    }
}
