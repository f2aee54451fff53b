using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Match;

/// <summary>
/// The result window's crown: after a pause it rises with a bounce while it grows to full size, then plays the
/// same way back, and starts again, for as long as it is shown. Evaluated per frame, so it allocates nothing.
/// </summary>
public sealed class CrownBounce : Component
{
    public const float Pause = 0.5f;
    public const float Leg = 1f;

    /// <summary>How far the crown rises from where it rests.</summary>
    public Vector2 Lift = new(0f, -60f);

    /// <summary>The crown's size at rest, as a share of its full size.</summary>
    public float RestScale = 0.7f;

    private Vector2 rest;
    private bool rested;
    private float elapsed;

    protected override void OnEnable()
    {
        if (!rested)
        {
            rest = GameObject.LocalPosition;
            rested = true;
        }
        elapsed = 0f;
        Apply(0f, 0f);
    }

    protected override void Update()
    {
        elapsed = (elapsed + Time.DeltaTime) % (Pause + 2f * Leg);
        if (elapsed < Pause)
        {
            Apply(0f, 0f);
            return;
        }
        var t = elapsed - Pause;
        var forward = t < Leg ? t / Leg : 2f - t / Leg;
        Apply(Easing.Evaluate(Ease.OutBounce, forward), Easing.Evaluate(Ease.InBounce, forward));
    }

    private void Apply(float rise, float grow)
    {
        GameObject.LocalPosition = rest + Lift * rise;
        var scale = RestScale + (1f - RestScale) * grow;
        GameObject.LocalScale = new Vector3(scale, scale, 1f);
    }
}
