/*
 * Watches the manager's IsStarted in LateUpdate and plays the popup once, on the frame where it
 * falls from true to false, with wasSpinning carrying the value of the frame before.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Wheel;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>When the wheel stops, the prize pops up over the hub, holds a moment and fades away.</summary>
public sealed class PrizePopup : Component
{
    public FortuneWheelManager? Wheel;
    public Text? Amount;

    private bool wasSpinning;

    protected override void Start() => GameObject.Alpha = 0f;

    protected override void LateUpdate()
    {
        if (Wheel is null)
        {
            return;
        }
        if (wasSpinning && !Wheel.IsStarted && Wheel.FinalSector is { } sector && Amount is not null)
        {
            Amount.Content = "+" + sector.RewardValue;
            // Stops the tweens of an earlier prize, whose fade ends 1.6 + 0.5 = 2.1 seconds after
            // it began and would otherwise dim this one.
            GameObject.KillTweens();
            GameObject.Alpha = 1f;
            GameObject.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            GameObject.TweenScale(new Vector3(1f, 1f, 1f), 0.45f).SetEase(Ease.OutBack);
            GameObject.TweenAlpha(0f, 0.5f).SetDelay(1.6f);
        }
        wasSpinning = Wheel.IsStarted;
    }
}
