using Tamblor.Engine;
using Tamblor.Game.Wheel;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>Ticks each time a spoke passes the pointer while the wheel turns, and chimes when it stops on a prize.</summary>
public sealed class WheelTicks : Component
{
    public FortuneWheelManager? Wheel;

    private int lastSpoke;
    private bool wasSpinning;

    protected override void LateUpdate()
    {
        if (Wheel?.Circle is not { } circle || Wheel.Sectors.Length == 0)
        {
            return;
        }
        var step = 360f / Wheel.Sectors.Length;
        // Spokes lie half a step from the sectors' centres.
        var spoke = (int)MathF.Floor((circle.Rotation + step / 2f) / step);
        if (Wheel.IsStarted && spoke != lastSpoke)
        {
            Game.Audio.Play(WheelSounds.Tick);
        }
        lastSpoke = spoke;
        if (wasSpinning && !Wheel.IsStarted)
        {
            Game.Audio.Play(WheelSounds.Prize);
        }
        wasSpinning = Wheel.IsStarted;
    }
}
