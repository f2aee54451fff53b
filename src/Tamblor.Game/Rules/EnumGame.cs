namespace Tamblor.Game.Rules;

/// <summary>In-room event codes handled by the board.</summary>
public enum EnumGame : byte
{
    DiceRoll = 50,
    PawnMove = 51,
    PawnRemove = 52,
}
