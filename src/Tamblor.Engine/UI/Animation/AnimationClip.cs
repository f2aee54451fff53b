using System.Numerics;

namespace Tamblor.Engine.UI;

/// <summary>Something that happens at a time of a clip: the animator raises its name and calls its action.</summary>
public readonly record struct AnimationEvent(float Time, string? Name, Action<GameObject>? Action);

/// <summary>
/// What one animator state plays: key tracks of local position, scale, rotation and alpha (times in seconds),
/// an optional sampler for anything else, and events at times. Build it once with the Add methods; a clip may be
/// shared by many animators.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = [];
    private readonly List<AnimationEvent> events = [];

    public AnimationClip(float duration, bool loop = false)
    {
        if (duration < 0f || (loop && duration <= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), "A clip needs a duration of zero or more; a looping clip more than zero.");
        }
        Duration = duration;
        Loop = loop;
    }

    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>Called every frame with the animated object and the time through the clip, 0..1.</summary>
    public Action<GameObject, float>? Sampler { get; private set; }

    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip SetSampler(Action<GameObject, float> sampler)
    {
        Sampler = sampler;
        return this;
    }

    public AnimationClip AddPositionKey(float time, Vector2 localPosition, Ease ease = Ease.Linear) =>
        AddKey(TweenKind.LocalPosition, time, new Vector4(localPosition, 0f, 0f), ease);

    public AnimationClip AddScaleKey(float time, Vector3 scale, Ease ease = Ease.Linear) =>
        AddKey(TweenKind.Scale, time, new Vector4(scale, 0f), ease);

    public AnimationClip AddScaleKey(float time, float scale, Ease ease = Ease.Linear) =>
        AddScaleKey(time, new Vector3(scale), ease);

    /// <summary>Degrees, counter-clockwise positive.</summary>
    public AnimationClip AddRotationKey(float time, float degrees, Ease ease = Ease.Linear) =>
        AddKey(TweenKind.Rotation, time, new Vector4(degrees, 0f, 0f, 0f), ease);

    public AnimationClip AddAlphaKey(float time, float alpha, Ease ease = Ease.Linear) =>
        AddKey(TweenKind.Alpha, time, new Vector4(alpha, 0f, 0f, 0f), ease);

    /// <summary>An event at <paramref name="time"/> seconds (within the duration); in a looping clip it happens on every loop.</summary>
    public AnimationClip AddEvent(float time, string? name, Action<GameObject>? action = null)
    {
        var at = Math.Clamp(time, 0f, Duration);
        var index = events.Count;
        while (index > 0 && events[index - 1].Time > at)
        {
            index--;
        }
        events.Insert(index, new AnimationEvent(at, name, action));
        return this;
    }

    /// <summary>Poses <paramref name="target"/> at <paramref name="seconds"/> into the clip.</summary>
    internal void Sample(GameObject target, float seconds)
    {
        for (var i = 0; i < tracks.Count; i++)
        {
            tracks[i].Apply(target, seconds);
        }
        Sampler?.Invoke(target, Duration > 0f ? seconds / Duration : 1f);
    }

    private AnimationClip AddKey(TweenKind property, float time, Vector4 value, Ease ease)
    {
        if (time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), "Key times start at zero.");
        }
        AnimationTrack? track = null;
        foreach (var t in tracks)
        {
            if (t.Property == property)
            {
                track = t;
            }
        }
        if (track is null)
        {
            track = new AnimationTrack(property);
            tracks.Add(track);
        }
        track.Add(new Keyframe(time, value, ease));
        return this;
    }
}
