namespace Tamblor.Game.Rules;

/// <summary>The kind of game chosen in the menu.</summary>
public enum MyGameType
{
    TwoPlayer = 0,
    FourPlayer = 1,
    Private = 2,
    Computer = 3,
}
