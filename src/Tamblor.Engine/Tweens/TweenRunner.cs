/*
 * Keeps the tweens in a list and steps them in the order they were added. Killing only marks a
 * tween, and Tick sweeps out the marked ones after its pass, so callbacks can start or kill tweens
 * without shifting the indexes being walked.
 */
using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Engine;

/// <summary>Steps every tween of one instance once per frame.</summary>
internal sealed class TweenRunner
{
    private readonly List<Tween> tweens = [];
    private readonly Clock clock;
    private readonly Logger log;
    private bool anyKilled;

    public TweenRunner(Clock clock, Logger log)
    {
        this.clock = clock;
        this.log = log;
    }

    /// <summary>
    /// Includes killed tweens that have not been swept out yet.
    /// </summary>
    public int Running => tweens.Count;

    public Tween Add(Tween tween)
    {
        tweens.Add(tween);
        return tween;
    }

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The loop's isolation boundary: a failing game callback is logged and the frame goes on.")]
    public void Tick()
    {
        // Counted before the pass, so a tween added by a callback takes its first step in the next
        // Tick.
        var count = tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = tweens[i];
            try
            {
                tween.Step(tween.IgnoreTimeScale ? clock.UnscaledDeltaTime : clock.DeltaTime);
            }
            catch (Exception ex)
            {
                log.Error($"Tween on {tween.Owner} failed: {ex}");
                // Left alive, it could fail and log again every frame.
                tween.Kill();
            }
            anyKilled |= tween.IsKilled;
        }
        if (anyKilled)
        {
            tweens.RemoveAll(static t => t.IsKilled);
            anyKilled = false;
        }
    }

    public void KillOwnedBy(GameObject owner)
    {
        foreach (var tween in tweens)
        {
            if (tween.Owner == owner)
            {
                tween.Kill();
                // A callback may kill a tween the pass has already gone by; the flag gets it swept
                // in the same Tick.
                anyKilled = true;
            }
        }
    }

    public bool IsTweening(GameObject owner)
    {
        foreach (var tween in tweens)
        {
            if (tween.Owner == owner && !tween.IsKilled)
            {
                return true;
            }
        }
        return false;
    }
}
