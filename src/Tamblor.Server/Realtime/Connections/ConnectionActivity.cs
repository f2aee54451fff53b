using System.Diagnostics;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.SignalR;

namespace Tamblor.Server.Realtime.Connections;

/// <summary>
/// When a hub connection last invoked anything, and how long it may stay silent (its keep-alive). The transport's
/// once-a-second heartbeat closes the connection once the silence is longer; SignalR's own pings do not count,
/// since they say only that the socket is open, not that the game is still running.
/// </summary>
internal sealed class ConnectionActivity
{
    private static readonly object ItemKey = new();
    private long lastHeard = Stopwatch.GetTimestamp();
    private long keepAliveTicks;
    private int closing;

    private ConnectionActivity(TimeSpan keepAlive) => KeepAlive = keepAlive;

    public TimeSpan KeepAlive
    {
        get => TimeSpan.FromTicks(Interlocked.Read(ref keepAliveTicks));
        set => Interlocked.Exchange(ref keepAliveTicks, value.Ticks);
    }

    /// <summary>Starts watching a new connection; returns false when the transport offers no heartbeat.</summary>
    public static bool Watch(HubCallerContext context, TimeSpan keepAlive, ILogger log, string accountId)
    {
        var activity = new ConnectionActivity(keepAlive);
        context.Items[ItemKey] = activity;
        var heartbeat = context.Features.Get<IConnectionHeartbeatFeature>();
        if (heartbeat is null)
        {
            return false;
        }
        heartbeat.OnHeartbeat(_ =>
        {
            if (activity.Silence > activity.KeepAlive && Interlocked.Exchange(ref activity.closing, 1) == 0)
            {
                log.SilentConnectionClosed(accountId, context.ConnectionId, activity.KeepAlive.TotalSeconds);
                context.Abort();
            }
        }, activity);
        return true;
    }

    public static ConnectionActivity? Of(HubCallerContext context) =>
        context.Items.TryGetValue(ItemKey, out var value) ? value as ConnectionActivity : null;

    /// <summary>The keep-alive in force for the connection, in whole seconds.</summary>
    public static int KeepAliveSeconds(HubCallerContext context, RealtimeSettings settings) =>
        (int)(Of(context)?.KeepAlive ?? settings.DefaultKeepAlive).TotalSeconds;

    /// <summary>Sets the connection's keep-alive within the allowed bounds and answers the value in force.</summary>
    public static int SetKeepAlive(HubCallerContext context, RealtimeSettings settings, int seconds)
    {
        var clamped = settings.ClampKeepAlive(seconds);
        if (Of(context) is { } activity)
        {
            activity.KeepAlive = TimeSpan.FromSeconds(clamped);
        }
        return clamped;
    }

    public TimeSpan Silence => Stopwatch.GetElapsedTime(Interlocked.Read(ref lastHeard));

    public void Heard() => Interlocked.Exchange(ref lastHeard, Stopwatch.GetTimestamp());
}
