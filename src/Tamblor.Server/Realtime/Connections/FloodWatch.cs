namespace Tamblor.Server.Realtime.Connections;

/// <summary>
/// Counts one connection's refused sends in one-second windows: a client that goes on sending after its sends
/// are refused is flooding, and is cheaper to drop than to keep refusing. Used by one invocation at a time.
/// </summary>
internal sealed class FloodWatch(int maxRefusedPerSecond, TimeProvider clock)
{
    private long windowStart;
    private int refused;

    /// <summary>Counts a refused send; true when this one takes the connection past the limit in this window.</summary>
    public bool Refused()
    {
        var now = clock.GetTimestamp();
        if (clock.GetElapsedTime(windowStart, now) >= TimeSpan.FromSeconds(1))
        {
            windowStart = now;
            refused = 0;
        }
        // True once: invocations already buffered behind the first refusal past the limit need no second drop.
        return ++refused == maxRefusedPerSecond + 1;
    }
}
