using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Screens.Splash;

/// <summary>
/// A loading arc that turns clockwise while its length breathes: the head runs ahead as it grows, then the
/// tail catches up as it shrinks, so the arc never seems to turn back. Runs on unscaled time, so it keeps
/// moving whatever the game's time scale.
/// </summary>
public sealed class LoadingSpinner : Component
{
    /// <summary>A ring with a radial fill; the spinner turns its object and sets its fill.</summary>
    public Image? Arc;
    public float TurnsPerSecond = 0.8f;
    public float BreathSeconds = 1.3f;
    public float ShortestArc = 0.06f;
    public float LongestArc = 0.7f;

    private float spin;
    private float phase;
    private float tailOffset;

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        spin = (spin + TurnsPerSecond * dt) % 1f;
        phase += dt / BreathSeconds;
        var range = LongestArc - ShortestArc;
        if (phase >= 1f)
        {
            phase %= 1f;
            tailOffset = (tailOffset + range) % 1f;
        }
        float length;
        var tail = spin + tailOffset;
        if (phase < 0.5f)
        {
            length = ShortestArc + range * Ease(phase * 2f);
        }
        else
        {
            var caught = range * Ease((phase - 0.5f) * 2f);
            length = LongestArc - caught;
            tail += caught;
        }
        // The fill starts at the object's top; clockwise on screen is negative degrees.
        GameObject.Rotation = -(tail % 1f) * 360f;
        if (Arc is not null)
        {
            Arc.FillAmount = length;
        }
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);
}
