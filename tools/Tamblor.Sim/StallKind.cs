namespace Tamblor.Sim;

/// <summary>Why a match was ended by the board instead of by play.</summary>
public enum StallKind
{
    /// <summary>The match ended by play.</summary>
    None,

    /// <summary>No pawn of a seat still playing could move with any value.</summary>
    NoPawnCanMove,

    /// <summary>Pawns could still move, but no seat still playing could ever finish.</summary>
    NoSeatCanFinish,
}
