namespace Tamblor.Game.Rules;

/// <summary>The rule variant of a match.</summary>
public enum MyGameMode
{
    /// <summary>Standard rules: four pawns home wins, no joints.</summary>
    Classic = 0,

    /// <summary>Two pawns of a seat on one square form a joint; a capture is needed before entering home.</summary>
    Master = 1,

    /// <summary>The first pawn home wins; a capture is needed before entering home.</summary>
    Quick = 2,
}
