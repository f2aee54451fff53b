namespace Tamblor.Game.Rules.Events;

/// <summary>
/// A kept seat ran out: "sender;seat", sent by a present player at the start of the sender's own turn, so that
/// every device takes the seat out of play at the same point of the match.
/// </summary>
public sealed record SeatOutEvent(int Sender, int Seat) : IMatchEvent
{
    public byte Code => (byte)EnumPhoton.SeatOut;

    public object Content => EventFields.Join(Sender, Seat);

    public static SeatOutEvent? Decode(object? content)
    {
        Span<int> f = stackalloc int[2];
        return EventFields.TryParse(content, f) && f[0] != f[1] ? new(f[0], f[1]) : null;
    }
}
