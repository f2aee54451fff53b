using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>The roll animation of one dice: a tumble whose end shows the rolled face on <see cref="mainDice"/>.</summary>
public sealed class DiceController2 : Component
{
    public const float RollSeconds = 0.5f;
    public const float RollTurns = 2f;

    public GameDiceController? mainDice;

    private Action? finish;

    /// <summary>Starts the named clip; the roll is the only one this object has.</summary>
    public void Play(string state)
    {
        if (state != GameDiceController.RollAnimationState)
        {
            throw new ArgumentException($"The dice has no animation state \"{state}\".", nameof(state));
        }
        finish ??= FinishAnim;
        GameObject.KillTweens();
        GameObject.Rotation = 0f;
        GameObject.TweenRotation(-360f * RollTurns, RollSeconds).SetEase(Ease.OutCubic).OnComplete(finish);
    }

    /// <summary>The end of the roll animation.</summary>
    public void FinishAnim() => mainDice?.SetDiceValue();
}
