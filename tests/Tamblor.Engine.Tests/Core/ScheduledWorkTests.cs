/*
 * Checks the time an instance reports until it next has work, by which a resting host can tell how
 * long to sleep. The answer is in real seconds: zero when a frame is needed at once, infinity when
 * nothing is timed. One test tries each kind of work alone, another follows a wait through several
 * frames, and the last checks that a post from another thread raises the event that can wake a
 * host.
 */
using System.Collections;
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Core;

/// <summary>What an instance tells a resting host about when it next has work of its own.</summary>
public sealed class ScheduledWorkTests : IDisposable
{
    /// <summary>
    /// The fixed step gives the countdown its numbers, as each frame takes 0.1 off a wait at normal
    /// speed.
    /// </summary>
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameStep = 0.1f });

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Waits in game time are divided by the time scale: 2 seconds take 1 at scale 2 and 4 at scale
    /// 0.5, and never end at scale 0. A real-time wait of 2 stays 2. A condition has no known due
    /// time, so it counts as infinity.
    /// </summary>
    [Theory]
    [InlineData("nothing", 1f, double.PositiveInfinity)]
    [InlineData("next frame", 1f, 0)]
    [InlineData("end of frame", 1f, 0)]
    [InlineData("condition", 1f, double.PositiveInfinity)]
    [InlineData("game seconds", 1f, 2)]
    [InlineData("game seconds", 2f, 1)]
    [InlineData("game seconds", 0f, double.PositiveInfinity)]
    [InlineData("real seconds", 2f, 2)]
    [InlineData("delayed call", 0.5f, 4)]
    [InlineData("tween", 1f, 0)]
    public void A_settled_instance_reports_its_next_due_work_in_real_seconds(string what, float timeScale, double expected)
    {
        var owner = host.Add<Idle>(host.Create("Owner"));
        // Lets the owner's Start run first, since a pending Start counts as work due at once and
        // would hide the case under test.
        host.Step();
        host.Game.Time.TimeScale = timeScale;
        // "nothing" matches no case, so the instance stays idle.
        host.Run(() =>
        {
            switch (what)
            {
                case "next frame":
                    owner.StartCoroutine(Forever(null));
                    break;
                case "end of frame":
                    owner.StartCoroutine(Forever(WaitForEndOfFrame.Instance));
                    break;
                case "condition":
                    owner.StartCoroutine(Forever(new WaitUntil(() => false)));
                    break;
                case "game seconds":
                    owner.StartCoroutine(Forever(new WaitForSeconds(2f)));
                    break;
                case "real seconds":
                    owner.StartCoroutine(Forever(new WaitForSecondsRealtime(2f)));
                    break;
                case "delayed call":
                    owner.Invoke(() => { }, 2f);
                    break;
                case "tween":
                    owner.GameObject.TweenLocalPosition(new Vector2(100f, 0f), 5f);
                    break;
            }
        });

        Assert.Equal(expected, host.Game.SecondsUntilScheduledWork(), 3);
    }

    [Fact]
    public void Waits_count_down_as_frames_pass_and_pending_starts_posts_and_input_are_due_at_once()
    {
        var owner = host.Add<Idle>(host.Create("Owner"));
        host.Run(() => owner.StartCoroutine(Forever(new WaitForSeconds(1f))));
        host.Step();
        // The frame that was stepped already counts: 1 - 0.1 leaves 0.9, and three more frames
        // leave 0.6.
        Assert.Equal(0.9, host.Game.SecondsUntilScheduledWork(), 3);
        host.StepFrames(3);
        Assert.Equal(0.6, host.Game.SecondsUntilScheduledWork(), 3);

        // Each new piece of work brings the answer to 0, and one step clears it before the next is
        // tried.
        host.Add<Idle>(host.Create("Late"));
        Assert.Equal(0, host.Game.SecondsUntilScheduledWork());
        host.Step();
        host.Game.Context.Post(_ => { }, null);
        Assert.Equal(0, host.Game.SecondsUntilScheduledWork());
        host.Step();
        host.Game.Input.QueuePointerMove(new Vector2(10f, 10f));
        Assert.Equal(0, host.Game.SecondsUntilScheduledWork());
        host.Step();
        // The wait kept running beneath the other work: three steps since 0.6 leave 0.3.
        Assert.Equal(0.3, host.Game.SecondsUntilScheduledWork(), 3);
    }

    [Fact]
    public void A_post_from_another_thread_raises_Posted_so_a_sleeping_host_wakes()
    {
        using var posted = new ManualResetEventSlim();
        host.Game.Context.Posted += posted.Set;

        var poster = new Thread(() => host.Game.Context.Post(_ => { }, null));
        poster.Start();
        // The host is never stepped here, so once the thread has ended the event can only have
        // come from Post itself, and the posted work is still pending.
        poster.Join();

        Assert.True(posted.IsSet);
        Assert.True(host.Game.Context.HasPending);
    }

    /// <summary>
    /// Never finishes, so the coroutine has a wait outstanding whenever the test asks. A null wait
    /// means the next frame.
    /// </summary>
    private static IEnumerator Forever(object? wait)
    {
        while (true)
        {
            yield return wait;
        }
    }
}
