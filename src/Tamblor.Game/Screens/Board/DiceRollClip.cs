using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Screens.Board;

/// <summary>The dice's "RollDiceAnimation": two tumbling turns with a hop, ending in the face being shown.</summary>
public static class DiceRollClip
{
    public const float Seconds = 0.5f;

    /// <summary>Shared by every dice; clips never change once built.</summary>
    public static readonly AnimationClip Clip = new AnimationClip(Seconds)
        .AddRotationKey(0f, 0f)
        .AddRotationKey(Seconds, -720f, Ease.OutCubic)
        .AddScaleKey(0f, 1f)
        .AddScaleKey(Seconds * 0.4f, 1.18f, Ease.OutQuad)
        .AddScaleKey(Seconds, 1f, Ease.InQuad)
        .AddEvent(Seconds, nameof(DiceController2.FinishAnim), anim => anim.GetComponent<DiceController2>()?.FinishAnim());
}
