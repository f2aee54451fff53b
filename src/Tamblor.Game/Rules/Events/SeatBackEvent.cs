namespace Tamblor.Game.Rules.Events;

/// <summary>
/// The player of a kept seat is back: "sender;seat;board", sent by a present player at the start of the
/// sender's own turn, or "sender;seat;board;turn" by a placed player at the start of the turn of the seat named
/// last, when no present player has a turn left. From there on the seat is the person's again on every device,
/// and the returning device takes the board as it stands at that point.
/// </summary>
public sealed record SeatBackEvent(int Sender, int Seat, BoardSnapshot Board, int Turn) : IMatchEvent
{
    public SeatBackEvent(int sender, int seat, BoardSnapshot board)
        : this(sender, seat, board, sender)
    {
    }

    private const int BoardParts = 3;

    public byte Code => (byte)EnumPhoton.SeatBack;

    public object Content => Turn == Sender
        ? string.Join(EventFields.Separator, Sender, Seat, Board.Encode())
        : string.Join(EventFields.Separator, Sender, Seat, Board.Encode(), Turn);

    public static SeatBackEvent? Decode(object? content)
    {
        if (content is not string text)
        {
            return null;
        }
        var parts = text.Split(EventFields.Separator);
        if (parts.Length is not (2 + BoardParts or 3 + BoardParts)
            || !EventFields.TryParseDecimal(parts[0], out var sender) || !EventFields.TryParseDecimal(parts[1], out var seat))
        {
            return null;
        }
        var turn = sender;
        if (parts.Length == 3 + BoardParts && !EventFields.TryParseDecimal(parts[^1], out turn))
        {
            return null;
        }
        var board = BoardSnapshot.Decode(string.Join(EventFields.Separator, parts[2..(2 + BoardParts)]));
        return board is not null && sender < board.Ids.Count && seat < board.Ids.Count && turn < board.Ids.Count && sender != seat
            ? new(sender, seat, board, turn)
            : null;
    }
}
