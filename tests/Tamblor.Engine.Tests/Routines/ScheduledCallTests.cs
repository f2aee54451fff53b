/*
 * Checks delayed and repeating calls that a component schedules: when they fire, how often, and
 * how they are cancelled. Every test schedules on the same idle owner through the host, then
 * advances time and inspects a counter, a list of times or the journal. Frames last 0.25 seconds
 * unless a test changes the step.
 */
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Routines;

public sealed class ScheduledCallTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameStep = 0.25f });
    private readonly Idle owner;

    public ScheduledCallTests() => owner = host.Add<Idle>(host.Create("Owner"));

    public void Dispose() => host.Dispose();

    [Fact]
    public void Invoke_calls_once_after_the_delay_in_game_seconds()
    {
        // At double speed one game second passes in 0.5 unscaled seconds, which is the time
        // recorded. Advancing three seconds leaves room for an unwanted second call to show up.
        host.Game.Time.TimeScale = 2f;
        var calledAt = new List<double>();
        host.Run(() => owner.Invoke(() => calledAt.Add(host.Game.Time.UnscaledTimeAsDouble), 1f));

        host.Advance(3f);

        Assert.Equal([0.5], calledAt);
    }

    /// <summary>
    /// Calls are due at 0.5, 1, 1.5, 2, 2.5 and 3 seconds, so six in all. With a step of 3 one
    /// frame must make all six; with 1.5 each frame makes three.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.25f)]
    [InlineData(1.5f)]
    [InlineData(3f)]
    public void Repeating_calls_catch_up_so_the_count_does_not_depend_on_the_frame_step(float step)
    {
        host.FrameStep = step;
        var calls = 0;
        host.Run(() => owner.InvokeRepeating(() => calls++, 0.5f, 0.5f));

        host.Advance(3f);

        Assert.Equal(6, calls);
    }

    [Fact]
    public void CancelInvoke_of_one_action_leaves_the_others()
    {
        // Kept in variables because CancelInvoke and IsInvoking are later given the same delegates
        // to pick out one schedule.
        Action tick = () => HookJournal.Write("tick");
        Action tock = () => HookJournal.Write("tock");
        host.Run(() =>
        {
            owner.InvokeRepeating(tick, 0.25f, 0.25f);
            owner.InvokeRepeating(tock, 0.25f, 0.25f);
        });
        host.Step();
        Assert.Equal(["tick", "tock"], host.TakeJournal());

        host.Run(() => owner.CancelInvoke(tick));
        host.Step();

        Assert.Equal(["tock"], host.TakeJournal());
        Assert.False(host.Run(() => owner.IsInvoking(tick)));
        Assert.True(host.Run(() => owner.IsInvoking(tock)));
    }

    [Fact]
    public void A_repeating_call_can_cancel_itself()
    {
        var calls = 0;
        ScheduledCall? call = null;
        // The callback reads the variable only on its third run, when the assignment has long been
        // made. Five seconds would allow about twenty calls, so a count of three shows that the
        // cancellation held.
        host.Run(() => call = owner.InvokeRepeating(() =>
        {
            if (++calls == 3)
            {
                call!.Cancel();
            }
        }, 0f, 0.25f));

        host.Advance(5f);

        Assert.Equal(3, calls);
    }
}
