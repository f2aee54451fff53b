/*
 * Alternates even and odd bulbs by the whole part of a running phase, repainting only when the set
 * that is lit changes.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Wheel;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>The rim's bulbs: every other one lit in turn, chasing quickly while the wheel spins.</summary>
public sealed class WheelLights : Component
{
    private const float RestPeriod = 0.5f;
    private const float SpinPeriod = 0.1f;

    public Image[] Bulbs = [];
    public FortuneWheelManager? Wheel;

    private float phase;
    private int lit = -1;

    protected override void Update()
    {
        // The phase counts swaps, one per period, so a change of speed does not make it jump: 2.7
        // gives step 0, with the even bulbs lit.
        phase += Time.DeltaTime / (Wheel?.IsStarted == true ? SpinPeriod : RestPeriod);
        var step = (int)phase % 2;
        if (step == lit)
        {
            return;
        }
        lit = step;
        for (var i = 0; i < Bulbs.Length; i++)
        {
            Bulbs[i].Color = i % 2 == lit ? WheelPalette.BulbOn : WheelPalette.BulbOff;
        }
    }
}
