using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>Sits on a dice's roll animation; the animation's end event shows the rolled face on <see cref="mainDice"/>.</summary>
public sealed class DiceController2 : Component
{
    public GameDiceController? mainDice;

    /// <summary>Called by the roll animation at its end.</summary>
    public void FinishAnim() => mainDice?.SetDiceValue();
}
