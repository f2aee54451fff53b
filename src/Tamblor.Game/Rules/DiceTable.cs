namespace Tamblor.Game.Rules;

/// <summary>The weighted table a roll's value was drawn from.</summary>
public enum DiceTable
{
    VeryGood,
    Good,
    Bad,
}
