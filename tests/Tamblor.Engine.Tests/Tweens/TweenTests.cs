/*
 * Tests tweens, which move a value towards a target over time, from start through looping to
 * completion or kill. Each test starts a tween inside the host, advances by quarter-second frames
 * and reads the object or a captured variable. Those quarters add up exactly in floating point, so
 * most results are compared without tolerance. The tests also cover delays, callbacks, and how
 * tweens follow or ignore the time scale.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Tweens;

public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameStep = 0.25f });
    private readonly GameObject obj;

    public TweenTests() => obj = host.Create("Tweened");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Each row holds a label, a function that starts the tween, one that reads the property, and
    /// the values expected halfway and at the end. The halfway values rest on a new object's
    /// defaults: scale goes from 1 to 3 and so passes 2, and tint goes from white to black, where
    /// 127.5 shows as 128.
    /// </summary>
    public static TheoryData<string, Func<GameObject, Tween>, Func<GameObject, object>, object, object> Properties => new()
    {
        { "local position", o => o.TweenLocalPosition(new Vector2(100, -50), 1f), o => o.LocalPosition, new Vector2(50, -25), new Vector2(100, -50) },
        { "scale", o => o.TweenScale(3f, 1f), o => o.LocalScale, new Vector3(2f), new Vector3(3f) },
        { "rotation", o => o.TweenRotation(90f, 1f), o => o.Rotation, 45f, 90f },
        { "tint", o => o.TweenTint(Color.Black, 1f), o => o.Tint, new Color(128, 128, 128), Color.Black },
        { "alpha", o => o.TweenAlpha(0f, 1f), o => o.Alpha, 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void Property_tweens_pass_halfway_and_land_on_the_target(
        string property, Func<GameObject, Tween> start, Func<GameObject, object> read, object halfway, object end)
    {
        host.Run(() => start(obj));

        host.Advance(0.5f);
        Assert.True(halfway.Equals(read(obj)), $"{property} halfway: {read(obj)}");
        // Only half a second of the tween is left, so this runs past its end and shows that the
        // value stays on the target.
        host.Advance(1f);
        Assert.True(end.Equals(read(obj)), $"{property} at the end: {read(obj)}");
        Assert.False(host.Run(obj.IsTweening));
    }

    [Fact]
    public void World_position_tween_moves_a_scaled_child_through_canvas_space()
    {
        var parent = host.Create("Parent");
        parent.LocalPosition = new Vector2(100, 100);
        parent.LocalScale = new Vector3(2f);
        var child = host.Create("Child", parent);
        host.Run(() => child.TweenWorldPosition(new Vector2(300, 100), 1f));

        host.Advance(0.5f);

        Assert.Equal(new Vector2(200, 100), child.WorldPosition);
        // The child starts at canvas (100, 100), so halfway to (300, 100) is (200, 100). Taking
        // off the parent's position and dividing by its scale of 2 gives the local (50, 0).
        Assert.Equal(new Vector2(50, 0), child.LocalPosition);
    }

    /// <summary>
    /// Odd plays of a ping-pong run forwards, even ones backwards. At 5.75 seconds the sixth play
    /// is 0.75 through, leaving 0.25 of the way, or 2.5. The backward play retraces the eased
    /// curve: OutQuad at 1.25 seconds is read at progress 0.75, giving 9.375, rather than being
    /// eased afresh from the far end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.PingPong, Ease.Linear, 0.5f, 5f)]
    [InlineData(LoopType.PingPong, Ease.Linear, 1f, 10f)]
    [InlineData(LoopType.PingPong, Ease.Linear, 1.25f, 7.5f)]
    [InlineData(LoopType.PingPong, Ease.Linear, 2f, 0f)]
    [InlineData(LoopType.PingPong, Ease.Linear, 2.25f, 2.5f)]
    [InlineData(LoopType.PingPong, Ease.Linear, 5.75f, 2.5f)]
    [InlineData(LoopType.PingPong, Ease.OutQuad, 0.25f, 4.375f)]
    [InlineData(LoopType.PingPong, Ease.OutQuad, 1.25f, 9.375f)]
    [InlineData(LoopType.Restart, Ease.Linear, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, Ease.Linear, 3.5f, 5f)]
    public void Endless_loops_sample_the_curve_forwards_and_back(LoopType loopType, Ease ease, float seconds, float expected)
    {
        // NaN matches no expected number, so a setter that is never called makes the test fail.
        var value = float.NaN;
        host.Run(() => Tween.Value(obj, 0f, 10f, 1f, v => value = v).SetEase(ease).SetLoops(-1, loopType));

        host.Advance(seconds);

        Assert.Equal(expected, value, 4);
        Assert.Equal(1, host.Game.RunningTweens);
    }

    [Theory]
    [InlineData(2, 0f)]
    [InlineData(3, 10f)]
    public void Finite_ping_pong_ends_on_the_side_its_last_play_reaches_and_completes_once(int loops, float final)
    {
        var value = float.NaN;
        var completions = 0;
        var updates = 0;
        host.Run(() => Tween.Value(obj, 0f, 10f, 1f, v => value = v)
            .SetLoops(loops, LoopType.PingPong)
            .OnUpdate(() => updates++)
            .OnComplete(() => completions++));

        // Two seconds more than the plays need, so extra completions or updates would be counted.
        host.Advance(loops + 2f);

        Assert.Equal(final, value);
        Assert.Equal(1, completions);
        // Four frames per one-second play: two loops give 8 updates, and none follow completion.
        Assert.Equal(loops * 4, updates);
        Assert.Equal(0, host.Game.RunningTweens);
    }

    [Fact]
    public void Delay_holds_the_tween_and_its_start_is_read_when_the_delay_ends()
    {
        host.Run(() => obj.TweenLocalPosition(new Vector2(100, 0), 1f).SetDelay(0.5f));
        host.Step();
        // Moved while the delay still has a quarter second to run; the tween must start from here,
        // not from where the object stood when it was created.
        obj.LocalPosition = new Vector2(50, 0);

        host.Step();
        Assert.Equal(new Vector2(50, 0), obj.LocalPosition);
        host.Advance(0.5f);
        // Halfway from 50 to 100. A start read at creation would have given 50 here.
        Assert.Equal(new Vector2(75, 0), obj.LocalPosition);
        host.Advance(0.5f);
        Assert.Equal(new Vector2(100, 0), obj.LocalPosition);
    }

    /// <summary>
    /// One frame brings the value to 2.5. A plain kill leaves it there without calling OnComplete;
    /// a completing kill sets 10 and calls it once.
    /// </summary>
    [Theory]
    [InlineData(false, 2.5f, 0)]
    [InlineData(true, 10f, 1)]
    public void Kill_stops_where_it_stands_or_jumps_to_the_end(bool complete, float final, int completions)
    {
        var value = float.NaN;
        var completed = 0;
        var tween = host.Run(() => Tween.Value(obj, 0f, 10f, 1f, v => value = v).OnComplete(() => completed++));
        host.Step();

        host.Run(() => tween.Kill(complete));
        // A tween still running would change the value during this second.
        host.Advance(1f);

        Assert.Equal(final, value);
        Assert.Equal(completions, completed);
        Assert.True(tween.IsKilled);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void Paused_time_holds_tweens_unless_they_ignore_the_time_scale(bool ignoreTimeScale, float expected)
    {
        host.Game.Time.TimeScale = 0f;
        var value = float.NaN;
        host.Run(() => Tween.Value(obj, 0f, 10f, 1f, v => value = v).SetIgnoreTimeScale(ignoreTimeScale));

        host.Advance(0.5f);

        // With time stopped the expected value is 0, not NaN, so the setter still receives the
        // start value. Ignoring the scale, half a second reaches 5.
        Assert.Equal(expected, value);
    }
}
