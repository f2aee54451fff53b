using System.Diagnostics;

namespace Tamblor.Server.Realtime.Connections;

/// <summary>
/// At most N sends in any one-second window: remembers the times of the last N accepted sends and accepts a new
/// one only when the oldest of them is more than a second old. Used by one hub connection at a time.
/// </summary>
internal sealed class SendThrottle(int perSecond)
{
    private readonly long[] accepted = new long[Math.Max(1, perSecond)];
    private int next;
    private int count;

    public bool TryAcquire()
    {
        var now = Stopwatch.GetTimestamp();
        if (count == accepted.Length && now - accepted[next] < Stopwatch.Frequency)
        {
            return false;
        }
        accepted[next] = now;
        next = (next + 1) % accepted.Length;
        count = Math.Min(count + 1, accepted.Length);
        return true;
    }
}
