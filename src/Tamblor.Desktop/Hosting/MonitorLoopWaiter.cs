/*
 * Holds a wake as a flag under a monitor: Wake sets it and pulses, WaitUntil consumes it, and
 * SleepUntil ignores it, leaving it for the next WaitUntil.
 */
namespace Tamblor.Desktop.Hosting;

/// <summary>The portable waiter: a monitor's timed wait, whose timeouts are whole milliseconds, rounded up.</summary>
internal sealed class MonitorLoopWaiter : LoopWaiter
{
    private readonly object gate = new();
    private bool woken;

    public override void Wake()
    {
        lock (gate)
        {
            woken = true;
            Monitor.Pulse(gate);
        }
    }

    public override bool WaitUntil(long deadline)
    {
        lock (gate)
        {
            // Testing the flag before waiting catches a wake that came earlier, whose pulse found
            // no one waiting.
            while (!woken)
            {
                var remaining = Remaining(deadline);
                if (remaining <= TimeSpan.Zero)
                {
                    return false;
                }
                Monitor.Wait(gate, WholeMilliseconds(remaining));
            }
            woken = false;
            return true;
        }
    }

    public override void SleepUntil(long deadline)
    {
        for (var remaining = Remaining(deadline); remaining > TimeSpan.Zero; remaining = Remaining(deadline))
        {
            Thread.Sleep(WholeMilliseconds(remaining));
        }
    }

    /// <summary>
    /// Rounding up turns 0.3 ms into 1; a zero would make the callers' loops spin until the
    /// deadline.
    /// </summary>
    private static int WholeMilliseconds(TimeSpan span) => (int)Math.Ceiling(span.TotalMilliseconds);
}
