/*
 * Checks what stops coroutines, delayed calls and tweens. StartEverything puts one endless job of
 * each kind on an object, each writing one journal line per frame, so the lines still arriving
 * after a change show which jobs survived. Coroutines and calls belong to the component that
 * started them, whereas the tween belongs to the object. Other tests stop or break a single
 * coroutine and check that its neighbours carry on.
 */
using System.Collections;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Routines;

public sealed class CancellationTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Registers an empty scene for the scene switch case to load, so anything still running
    /// afterwards must come from the old one.
    /// </summary>
    public CancellationTests() => host.Game.Scenes.Register("Next", _ => { });

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("destroy object", false)]
    [InlineData("destroy parent", false)]
    [InlineData("scene switch", false)]
    [InlineData("destroy component", true)]
    public void Ending_the_owner_stops_its_coroutines_and_calls_and_the_object_its_tweens(string ending, bool tweenOwnerLives)
    {
        var parent = host.Create("Parent");
        var obj = host.Create("Busy", parent);
        var owner = StartEverything(obj);
        host.Step();
        // Proves that all three jobs ran before the ending; their order within a frame is call,
        // coroutine, tween.
        Assert.Equal(["call", "coroutine", "tween"], host.TakeJournal());

        host.Run(() =>
        {
            switch (ending)
            {
                case "destroy object": obj.Destroy(); break;
                case "destroy parent": parent.Destroy(); break;
                case "destroy component": owner.DestroyComponent(); break;
                default: host.Game.Scenes.LoadScene("Next"); break;
            }
        });
        host.Step();
        // Discards what the ending frame wrote, so the three frames after it show just the lasting
        // result.
        host.TakeJournal();
        host.StepFrames(3);

        // Destroying the component leaves its object alive, so the tween writes once in each of
        // the three frames; every other ending removes the object and all goes quiet.
        Assert.Equal(tweenOwnerLives ? ["tween", "tween", "tween"] : [], host.TakeJournal());
        Assert.Equal(0, host.Game.RunningCoroutines);
        Assert.Equal(tweenOwnerLives ? 1 : 0, host.Game.RunningTweens);
    }

    [Fact]
    public void Deactivating_stops_coroutines_but_delayed_calls_and_tweens_go_on()
    {
        var obj = host.Create("Busy");
        StartEverything(obj);
        host.Step();
        host.TakeJournal();

        host.Run(() => obj.SetActive(false));
        host.Step();

        // Neither the call nor the tween depends on the object being active, unlike the coroutine.
        Assert.Equal(["call", "tween"], host.TakeJournal());
        Assert.Equal(0, host.Game.RunningCoroutines);
    }

    [Fact]
    public void Stopping_one_coroutine_leaves_the_others_running()
    {
        var owner = host.Add<Idle>(host.Create("Owner"));
        var (first, _) = host.Run(() => (owner.StartCoroutine(Every("first")), owner.StartCoroutine(Every("second"))));

        host.Run(() => owner.StopCoroutine(first));
        host.StepFrames(2);
        Assert.Equal(["second", "second"], host.TakeJournal());
        // A coroutine stopped from outside also reports itself as done, not just one that ran to
        // its end.
        Assert.True(first.IsDone);

        host.Run(owner.StopAllCoroutines);
        host.StepFrames(2);
        Assert.Empty(host.TakeJournal());
    }

    [Fact]
    public void A_failing_coroutine_is_logged_and_stopped_without_touching_the_others()
    {
        var owner = host.Add<Idle>(host.Create("Owner"));
        host.Run(() =>
        {
            owner.StartCoroutine(FailsOnSecondStep());
            owner.StartCoroutine(Every("healthy"));
        });

        // The failure comes in the first resumed frame, and the healthy coroutine still writes in
        // all three.
        host.StepFrames(3);

        Assert.Equal(["healthy", "healthy", "healthy"], host.TakeJournal());
        Assert.Equal(1, host.Game.RunningCoroutines);
        Assert.Contains(host.Errors(), e => e.Contains("broken on purpose", StringComparison.Ordinal));
    }

    private Idle StartEverything(GameObject obj)
    {
        var owner = host.Add<Idle>(obj);
        host.Run(() =>
        {
            owner.StartCoroutine(Every("coroutine"));
            // Delay and interval are both one frame step, which gives one call per frame from the
            // first.
            owner.InvokeRepeating(() => HookJournal.Write("call"), host.FrameStep, host.FrameStep);
            // A loop count of -1 repeats without end, so the tween can stop only through its owner
            // or an explicit stop.
            obj.TweenAlpha(0f, 1f).SetLoops(-1, LoopType.PingPong).OnUpdate(() => HookJournal.Write("tween"));
        });
        return owner;
    }

    /// <summary>
    /// Waits before writing, so starting it leaves no entry and each line stands for one resumed
    /// frame.
    /// </summary>
    private static IEnumerator Every(string line)
    {
        while (true)
        {
            yield return null;
            HookJournal.Write(line);
        }
    }

    private static IEnumerator FailsOnSecondStep()
    {
        // The wait puts the exception in a later frame, where the scheduler and not the
        // StartCoroutine caller has to deal with it.
        yield return null;
        throw new InvalidOperationException("broken on purpose");
    }
}
