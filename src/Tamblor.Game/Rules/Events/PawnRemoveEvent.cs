namespace Tamblor.Game.Rules.Events;

/// <summary>A pawn sent back to its pocket: "seat;pawn".</summary>
public sealed record PawnRemoveEvent(int Seat, int Pawn) : IMatchEvent
{
    public byte Code => (byte)EnumGame.PawnRemove;

    public object Content => EventFields.Join(Seat, Pawn);

    /// <summary>The removal, or null when the content is not a seat and a pawn index.</summary>
    public static PawnRemoveEvent? Decode(object? content)
    {
        Span<int> f = stackalloc int[2];
        return EventFields.TryParse(content, f) && EventFields.IsPawnIndex(f[1]) ? new(f[0], f[1]) : null;
    }
}
