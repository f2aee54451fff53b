using System.Numerics;

namespace Tamblor.Engine.UI;

/// <summary>A value at a time of a clip; <see cref="Ease"/> shapes the way to the next key.</summary>
internal readonly record struct Keyframe(float Time, Vector4 Value, Ease Ease);

/// <summary>The keys of one property of a clip, in time order, sampled by easing between neighbours.</summary>
internal sealed class AnimationTrack(TweenKind property)
{
    private readonly List<Keyframe> keys = [];

    public TweenKind Property { get; } = property;

    public void Add(Keyframe key)
    {
        var index = keys.Count;
        while (index > 0 && keys[index - 1].Time > key.Time)
        {
            index--;
        }
        keys.Insert(index, key);
    }

    public void Apply(GameObject target, float seconds)
    {
        PropertyWriter.Write(target, Property, Sample(seconds));
    }

    private Vector4 Sample(float seconds)
    {
        if (seconds <= keys[0].Time)
        {
            return keys[0].Value;
        }
        for (var i = 1; i < keys.Count; i++)
        {
            var next = keys[i];
            if (seconds < next.Time)
            {
                var previous = keys[i - 1];
                var t = (seconds - previous.Time) / (next.Time - previous.Time);
                return Vector4.Lerp(previous.Value, next.Value, Easing.Evaluate(previous.Ease, t));
            }
        }
        return keys[^1].Value;
    }
}
