/*
 * Keeps pending wakes as the count of an eventfd, which outlives a busy loop. Wake adds to the
 * count from other threads, WaitUntil sleeps on the descriptor and clears the count by reading it,
 * and SleepUntil polls no descriptor, so a wake during it stays counted for the next WaitUntil.
 * Both sleeps go through Poll, which turns the deadline into a relative timeout.
 */
using System.ComponentModel;
using System.Runtime.InteropServices;

namespace Tamblor.Desktop.Hosting;

/// <summary>
/// The Linux waiter: a wake writes to an eventfd, and the loop sleeps in ppoll on it, whose timeout has
/// nanosecond resolution, so frames are paced by sleeping alone.
/// </summary>
internal sealed partial class EventFdLoopWaiter : LoopWaiter
{
    private const int EfdNonBlock = 0x800;
    private const int EfdCloexec = 0x80000;
    private const short PollIn = 1;
    private const int Eintr = 4;

    // Wakes come from other threads; the lock keeps one from writing to a descriptor number closed and reused meanwhile.
    private readonly Lock gate = new();
    /// <summary>
    /// Set to -1 once closed, which turns a later Wake into a no-op and keeps a second Dispose from
    /// closing the number again.
    /// </summary>
    private int fd;

    public EventFdLoopWaiter()
    {
        // Non-blocking matters because Wake writes while holding the gate: on a full counter the
        // write fails instead of stalling there. Close-on-exec keeps the descriptor out of
        // programs the process starts.
        fd = EventFd(0, EfdNonBlock | EfdCloexec);
        if (fd < 0)
        {
            throw new Win32Exception(Marshal.GetLastPInvokeError(), "Could not create the loop's wake-up descriptor.");
        }
    }

    public override unsafe void Wake()
    {
        lock (gate)
        {
            if (fd < 0)
            {
                return;
            }
            // An eventfd takes writes of eight bytes and adds the value to its count, so three
            // wakes before a read leave 3.
            ulong one = 1;
            // A full counter (EAGAIN) already means a wake is pending.
            _ = Write(fd, &one, sizeof(ulong));
        }
    }

    public override unsafe bool WaitUntil(long deadline)
    {
        var poll = new PollFd { Fd = fd, Events = PollIn };
        if (Poll(&poll, 1, deadline) == 0)
        {
            return false;
        }
        ulong count;
        // Reading resets the count to zero, so several wakes end one wait; without it the next
        // ppoll would return at once.
        _ = Read(fd, &count, sizeof(ulong));
        return true;
    }

    public override unsafe void SleepUntil(long deadline) => Poll(null, 0, deadline);

    protected override void Dispose(bool disposing)
    {
        lock (gate)
        {
            if (fd >= 0)
            {
                _ = Close(fd);
                fd = -1;
            }
        }
        base.Dispose(disposing);
    }

    private static unsafe int Poll(PollFd* fds, nuint count, long deadline)
    {
        while (true)
        {
            // Worked out again on each pass, so an interrupted sleep resumes with only the time
            // left. When the deadline has passed, this returns 0 without asking the kernel, and a
            // pending wake stays counted.
            var remaining = Remaining(deadline);
            if (remaining <= TimeSpan.Zero)
            {
                return 0;
            }
            // A tick is 100 ns: 1.5 s is 15,000,000 ticks, giving 1 second and 5,000,000 * 100 =
            // 500,000,000 ns. The remainder keeps the nanoseconds below one billion, as ppoll
            // requires.
            var timeout = new TimeSpec { Seconds = (nint)(remaining.Ticks / TimeSpan.TicksPerSecond), Nanoseconds = (nint)(remaining.Ticks % TimeSpan.TicksPerSecond * 100) };
            var result = PPoll(fds, count, &timeout, IntPtr.Zero);
            if (result >= 0)
            {
                return result;
            }
            var error = Marshal.GetLastPInvokeError();
            // A signal handler ending the sleep early is no failure, so the loop goes round again.
            if (error != Eintr)
            {
                throw new Win32Exception(error, "The loop could not sleep.");
            }
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public nint Seconds;
        public nint Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "eventfd", SetLastError = true)]
    private static partial int EventFd(uint initial, int flags);

    [LibraryImport("libc", EntryPoint = "ppoll", SetLastError = true)]
    private static unsafe partial int PPoll(PollFd* fds, nuint count, TimeSpec* timeout, IntPtr signalMask);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "read", SetLastError = true)]
    private static unsafe partial nint Read(int fd, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
