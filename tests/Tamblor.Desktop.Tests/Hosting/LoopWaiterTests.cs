/*
 * Runs the same contract against each loop waiter the platform offers: a wake ends a wait early, a
 * sleep ignores wakes, and deadlines are kept. Deadlines are Stopwatch timestamps, so one second
 * is Stopwatch.Frequency ticks.
 */
using System.Diagnostics;
using Tamblor.Desktop.Hosting;

namespace Tamblor.Desktop.Tests.Hosting;

public sealed class LoopWaiterTests
{
    /// <summary>
    /// An eventfd exists only on Linux, so elsewhere the monitor version is tested alone.
    /// </summary>
    public static TheoryData<string> Kinds => OperatingSystem.IsLinux() ? new() { "eventfd", "monitor" } : new() { "monitor" };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_wake_from_another_thread_ends_a_long_wait(string kind)
    {
        using var waiter = Create(kind);
        using var waiting = new ManualResetEventSlim();
        var waker = new Thread(() =>
        {
            waiting.Wait();
            // Gives the test's thread time to be inside its wait, so that the wake has to end a
            // wait already under way.
            Thread.Sleep(50);
            waiter.Wake();
        });
        waker.Start();

        waiting.Set();
        // True means woken, false that the deadline passed; a lost wake therefore fails after a
        // minute instead of hanging.
        Assert.True(waiter.WaitUntil(InAMinute()));
        waker.Join();
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_wake_while_the_loop_is_busy_or_asleep_ends_the_next_wait_once(string kind)
    {
        using var waiter = Create(kind);

        // Two wakes merge into one. The sleep neither ends early for it nor uses it up, the next
        // wait returns true at once, and the one after runs out its 10 ms.
        waiter.Wake();
        waiter.Wake();
        waiter.SleepUntil(Stopwatch.GetTimestamp() + Stopwatch.Frequency / 100);
        Assert.True(waiter.WaitUntil(InAMinute()));

        Assert.False(waiter.WaitUntil(Stopwatch.GetTimestamp() + Stopwatch.Frequency / 100));
        // A deadline already one second past must return false without blocking.
        Assert.False(waiter.WaitUntil(Stopwatch.GetTimestamp() - Stopwatch.Frequency));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Sleeping_lasts_until_the_deadline(string kind)
    {
        using var waiter = Create(kind);
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 50;

        waiter.SleepUntil(deadline);

        Assert.True(Stopwatch.GetTimestamp() >= deadline);
    }

    /// <summary>
    /// Another thread may still call Wake while the loop shuts down, so a late call must not throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_wake_after_disposal_does_nothing(string kind)
    {
        var waiter = Create(kind);
        waiter.Dispose();

        waiter.Wake();
    }

    private static LoopWaiter Create(string kind) => kind == "eventfd" ? new EventFdLoopWaiter() : new MonitorLoopWaiter();

    private static long InAMinute() => Stopwatch.GetTimestamp() + Stopwatch.Frequency * 60;
}
