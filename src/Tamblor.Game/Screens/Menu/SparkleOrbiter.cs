/*
 * Moves a sparkle along the four sides of its element on unscaled time, then hides it; enabling
 * the component again restarts the run from the first corner.
 */
using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Menu;

/// <summary>Moves its sparkle from corner to corner round the element's rectangle, <see cref="duration"/> seconds a side, for <see cref="loopCount"/> circuits.</summary>
public sealed class SparkleOrbiter : Component
{
    public float duration = 2f;
    public int loopCount = 5;
    public GameObject? sparkle;

    private float time;

    protected override void OnEnable() => time = 0f;

    protected override void Update()
    {
        if (sparkle is null)
        {
            return;
        }
        time += Time.UnscaledDeltaTime;
        // Counts sides travelled: with 2 seconds a side, 5 seconds gives 2.5, so the sparkle is
        // halfway from corner 2 to corner 3. Five circuits end at 20 sides, after 40 seconds.
        var side = time / duration;
        if (side >= 4 * loopCount)
        {
            sparkle.SetActive(false);
            return;
        }
        var half = GameObject.Size / 2f;
        Vector2[] corners = [new(-half.X, -half.Y), new(half.X, -half.Y), new(half.X, half.Y), new(-half.X, half.Y)];
        var from = (int)side % 4;
        sparkle.SetActive(true);
        sparkle.LocalPosition = Vector2.Lerp(corners[from], corners[(from + 1) % 4], side - MathF.Floor(side));
        sparkle.Rotation = time * 180f % 360f;
    }
}
