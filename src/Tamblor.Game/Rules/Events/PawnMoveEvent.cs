namespace Tamblor.Game.Rules.Events;

/// <summary>The local player's move: "pawn;seat;value", the value before any halving for a joint.</summary>
public sealed record PawnMoveEvent(int Pawn, int Seat, int Value) : IMatchEvent
{
    public byte Code => (byte)EnumGame.PawnMove;

    public object Content => EventFields.Join(Pawn, Seat, Value);

    /// <summary>The move, or null when the content is not a pawn index, a seat and a dice value.</summary>
    public static PawnMoveEvent? Decode(object? content)
    {
        Span<int> f = stackalloc int[3];
        return EventFields.TryParse(content, f) && EventFields.IsPawnIndex(f[0]) && EventFields.IsDiceValue(f[2])
            ? new(f[0], f[1], f[2])
            : null;
    }
}
