/*
 * Moves one property or plain value from a start to an end over time, holding both as Vector4 so
 * that one Lerp serves every kind. TweenRunner calls Step each frame, which uses up the delay,
 * fixes the start value, applies the eased value and counts loops. Completion, Kill and a
 * destroyed owner all end the tween by setting IsKilled, after which the runner drops it.
 * Callbacks run inside Step, so they may kill the tween while it is being stepped.
 */
using System.Numerics;

namespace Tamblor.Engine;

internal enum TweenKind
{
    LocalPosition,
    WorldPosition,
    Scale,
    Rotation,
    Tint,
    Alpha,
    Value,
}

/// <summary>
/// One running animation of an object's property or of a plain value. Owned by its object: destroying the
/// object kills the tween. Configure it fluently right after creating it.
/// </summary>
public sealed class Tween
{
    private Vector4 from;
    private Vector4 to;
    /// <summary>
    /// Set by From; without it EnsureBegun reads the start from the owner.
    /// </summary>
    private bool hasFrom;
    private bool begun;
    private float elapsed;
    private float delayLeft;
    private int loopsDone;
    /// <summary>
    /// True on the return leg of a ping-pong, where progress runs from 1 to 0.
    /// </summary>
    private bool backwards;

    internal Tween(GameObject owner, TweenKind kind, Vector4 to, float duration)
    {
        Owner = owner;
        Kind = kind;
        this.to = to;
        Duration = Math.Max(0f, duration);
    }

    public GameObject Owner { get; }

    internal TweenKind Kind { get; }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.Linear;

    /// <summary>Plays in total; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; } = LoopType.Restart;

    public bool IgnoreTimeScale { get; private set; }

    public bool IsKilled { get; private set; }

    public bool IsComplete { get; private set; }

    /// <summary>Eased progress of the current play, 0..1 (beyond for overshooting curves).</summary>
    public float Progress { get; private set; }

    internal Action<float>? ValueSetter { get; init; }

    private Action? onUpdate;
    private Action? onComplete;

    /// <summary>Animates a plain value; <paramref name="setter"/> receives it every frame.</summary>
    public static Tween Value(GameObject owner, float from, float to, float seconds, Action<float> setter)
    {
        ArgumentNullException.ThrowIfNull(owner);
        // Read has no property to fetch for this kind, so the start must be given through From.
        var tween = new Tween(owner, TweenKind.Value, new Vector4(to, 0, 0, 0), seconds) { ValueSetter = setter };
        tween.From(new Vector4(from, 0, 0, 0));
        return owner.Game.Tweens.Add(tween);
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        delayLeft = Math.Max(0f, seconds);
        return this;
    }

    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        // Zero becomes one play. Any negative count fails the Loops > 0 test in Step and so
        // repeats until killed.
        Loops = loops == 0 ? 1 : loops;
        LoopType = type;
        return this;
    }

    public Tween SetIgnoreTimeScale(bool ignore = true)
    {
        IgnoreTimeScale = ignore;
        return this;
    }

    public Tween OnUpdate(Action callback)
    {
        onUpdate += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (IsKilled)
        {
            return;
        }
        if (complete)
        {
            EnsureBegun();
            // Lands on the end of the current leg: a ping-pong on its way back finishes at its
            // start value.
            Apply(backwards ? from : to);
            // Both flags are set before the callback, so a Kill from inside it returns at once and
            // completion is not raised twice.
            IsComplete = true;
            IsKilled = true;
            onComplete?.Invoke();
            return;
        }
        IsKilled = true;
    }

    internal Tween From(Vector4 start)
    {
        from = start;
        hasFrom = true;
        return this;
    }

    internal void Step(float dt)
    {
        if (IsKilled)
        {
            return;
        }
        if (Owner.IsDestroyed)
        {
            IsKilled = true;
            return;
        }
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }
            // The overshoot is time already played: with 0.01 s of delay left and a 0.016 s frame,
            // 0.006 s goes into the animation.
            dt = -delayLeft;
            delayLeft = 0f;
        }
        // Captured only after the delay, so the tween starts from wherever the property stands by
        // then.
        EnsureBegun();
        elapsed += dt;
        // One long frame can finish several plays. With a duration of 0.1 and 0.25 elapsed, two
        // loops end and the third is left at 0.05.
        while (true)
        {
            var linear = Duration <= 0f ? 1f : Math.Min(1f, elapsed / Duration);
            // Mirroring the time makes the return leg retrace the same curve: a quarter of the way
            // back is evaluated at 0.75.
            var eased = Easing.Evaluate(Ease, backwards ? 1f - linear : linear);
            Progress = eased;
            Apply(Vector4.Lerp(from, to, eased));
            onUpdate?.Invoke();
            // The setter or update callback may have killed the tween, which must then neither
            // loop nor complete.
            if (IsKilled || linear < 1f)
            {
                return;
            }
            loopsDone++;
            if (Loops > 0 && loopsDone >= Loops)
            {
                IsComplete = true;
                IsKilled = true;
                onComplete?.Invoke();
                return;
            }
            elapsed = Duration <= 0f ? 0f : elapsed - Duration;
            if (LoopType == LoopType.PingPong)
            {
                backwards = !backwards;
            }
            // A zero duration leaves no time to use up, so an endless tween would spin here for
            // ever; it plays once per frame instead.
            if (elapsed <= 0f || Duration <= 0f)
            {
                return;
            }
        }
    }

    private void EnsureBegun()
    {
        if (begun)
        {
            return;
        }
        begun = true;
        if (!hasFrom)
        {
            from = Read();
        }
    }

    /// <summary>
    /// Packs components in the order PropertyWriter.Write unpacks them, so the two must change
    /// together.
    /// </summary>
    private Vector4 Read() => Kind switch
    {
        TweenKind.LocalPosition => new Vector4(Owner.LocalPosition, 0, 0),
        TweenKind.WorldPosition => new Vector4(Owner.WorldPosition, 0, 0),
        TweenKind.Scale => new Vector4(Owner.LocalScale, 0),
        TweenKind.Rotation => new Vector4(Owner.Rotation, 0, 0, 0),
        TweenKind.Tint => ToVector(Owner.Tint),
        TweenKind.Alpha => new Vector4(Owner.Alpha, 0, 0, 0),
        _ => from,
    };

    private void Apply(Vector4 v)
    {
        if (Kind == TweenKind.Value)
        {
            ValueSetter!(v.X);
            return;
        }
        PropertyWriter.Write(Owner, Kind, v);
    }

    /// <summary>
    /// Channels stay on the 0 to 255 scale that PropertyWriter rounds back to bytes.
    /// </summary>
    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}
