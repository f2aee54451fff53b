using System.Diagnostics;

namespace Tamblor.Desktop.Hosting;

/// <summary>
/// Puts the loop thread to sleep until a deadline. <see cref="WaitUntil"/> also ends when another thread calls
/// <see cref="Wake"/>; a wake that comes while the loop is busy ends its next wait at once, so none is lost.
/// </summary>
internal abstract class LoopWaiter : IDisposable
{
    /// <summary>On Linux an eventfd and ppoll, precise to tens of microseconds; elsewhere a monitor, to the millisecond.</summary>
    public static LoopWaiter Create() => OperatingSystem.IsLinux() ? new EventFdLoopWaiter() : new MonitorLoopWaiter();

    /// <summary>Safe from any thread, also after the waiter is disposed.</summary>
    public abstract void Wake();

    /// <summary>Sleeps until <paramref name="deadline"/> (a <see cref="Stopwatch"/> timestamp) or a wake; true when woken.</summary>
    public abstract bool WaitUntil(long deadline);

    /// <summary>Sleeps until <paramref name="deadline"/> whatever wakes come meanwhile; they stay for the next <see cref="WaitUntil"/>.</summary>
    public abstract void SleepUntil(long deadline);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
    }

    protected static TimeSpan Remaining(long deadline) => Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), deadline);
}
