/*
 * Checks when component hooks run as objects are created, activated, disabled and destroyed.
 * HookRecorder writes each hook to the journal as "object.hook", and TakeJournal returns and
 * empties it, so each assertion covers what happened since the previous one. Changes go through
 * host.Run, while host.Step runs a frame; keeping the two apart shows which hooks fire at once and
 * which wait for a frame.
 */
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Objects;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Hooks_follow_awake_enable_start_update_disable_destroy()
    {
        var obj = host.Create("A");
        host.Add<HookRecorder>(obj);
        // Awake and OnEnable have run by the time Add returns, with no frame in between.
        Assert.Equal(["A.Awake", "A.OnEnable"], host.TakeJournal());

        host.Step();
        // Start waits for the first frame and comes just before that frame's Update.
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], host.TakeJournal());
        host.Step();
        Assert.Equal(["A.Update", "A.LateUpdate"], host.TakeJournal());

        host.Run(() => obj.SetActive(false));
        // Runs a frame while inactive, to show that no Update follows OnDisable.
        host.Step();
        Assert.Equal(["A.OnDisable"], host.TakeJournal());

        host.Run(() => obj.SetActive(true));
        host.Step();
        // Waking up again repeats OnEnable but neither Awake nor Start, which run once in a
        // component's life.
        Assert.Equal(["A.OnEnable", "A.Update", "A.LateUpdate"], host.TakeJournal());

        host.Run(obj.Destroy);
        host.Step();
        // An active object is disabled before it is destroyed, so clean-up in OnDisable also runs
        // on destruction.
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], host.TakeJournal());
        Assert.Empty(host.Game.Roots);
    }

    [Fact]
    public void Component_added_to_inactive_object_wakes_when_the_object_is_activated()
    {
        var obj = host.Create("A");
        host.Run(() => obj.SetActive(false));
        host.Add<HookRecorder>(obj);
        host.StepFrames(2);
        // Two frames pass without even Awake, because the object has not been active since the
        // component was added.
        Assert.Empty(host.TakeJournal());

        host.Run(() => obj.SetActive(true));
        Assert.Equal(["A.Awake", "A.OnEnable"], host.TakeJournal());
        host.Step();
        Assert.Equal(["A.Start", "A.Update", "A.LateUpdate"], host.TakeJournal());
    }

    [Fact]
    public void Activating_a_parent_wakes_active_children_only()
    {
        var parent = host.Create("P");
        var shown = host.Create("Shown", parent);
        var hidden = host.Create("Hidden", parent);
        host.Run(() =>
        {
            parent.SetActive(false);
            // Hidden is switched off by its own flag as well as by its parent's, so reactivating
            // the parent does not bring it back.
            hidden.SetActive(false);
        });
        host.Add<HookRecorder>(shown);
        host.Add<HookRecorder>(hidden);

        host.Run(() => parent.SetActive(true));

        Assert.Equal(["Shown.Awake", "Shown.OnEnable"], host.TakeJournal());
        Assert.True(shown.ActiveInHierarchy);
        Assert.False(hidden.ActiveInHierarchy);
    }

    [Fact]
    public void Destroying_an_object_that_never_woke_runs_no_hooks()
    {
        var obj = host.Create("A");
        host.Run(() => obj.SetActive(false));
        host.Add<HookRecorder>(obj);

        host.Run(obj.Destroy);
        host.Step();

        // OnDestroy is left out too: hooks that undo work run just for components that have woken.
        Assert.Empty(host.TakeJournal());
    }

    [Fact]
    public void Disabled_component_wakes_but_gets_no_updates_until_enabled()
    {
        var obj = host.Create("A");
        var recorder = host.Run(() =>
        {
            var r = obj.AddComponent<HookRecorder>();
            // The component has already woken inside AddComponent, so disabling it adds OnDisable
            // after Awake and OnEnable.
            r.Enabled = false;
            return r;
        });
        host.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable"], host.TakeJournal());

        host.Run(() => recorder.Enabled = true);
        host.Step();
        // Start was held back through the disabled frame and runs in the first enabled one.
        Assert.Equal(["A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], host.TakeJournal());
    }

    [Fact]
    public void A_failing_hook_is_logged_and_the_others_keep_running()
    {
        host.Add<FailingUpdate>(host.Create("Bad"));
        host.Add<HookRecorder>(host.Create("Good"));
        // Drops Good's waking entries, so the journal holds just the two frames below.
        host.TakeJournal();

        host.StepFrames(2);

        Assert.Equal(["Good.Start", "Good.Update", "Good.LateUpdate", "Good.Update", "Good.LateUpdate"], host.TakeJournal());
        // One error per frame shows that the failing component is called again after throwing, and
        // that the log names the type and hook.
        Assert.Equal(2, host.Errors().Count(e => e.Contains("FailingUpdate.Update", StringComparison.Ordinal)));
    }

    private sealed class FailingUpdate : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
