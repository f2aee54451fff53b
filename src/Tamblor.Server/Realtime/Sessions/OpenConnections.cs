using System.Collections.Concurrent;
using Microsoft.AspNetCore.SignalR;

namespace Tamblor.Server.Realtime.Sessions;

/// <summary>Why the server ends a connection that has not dropped by itself.</summary>
internal enum CloseReason
{
    /// <summary>The ticket it was opened with is revoked.</summary>
    Revoked,

    /// <summary>The ticket it was opened with has expired.</summary>
    Expired,

    /// <summary>The account opened more connections to the hub than it may hold; the oldest go.</summary>
    OverAccountCap,

    /// <summary>Its room was held by a server that died: the room is gone, and the player starts afresh.</summary>
    RoomLost,
}

/// <summary>
/// This server's open rooms and chat connections by id, so one can be closed from outside its own calls; each
/// is closed when the ticket it was opened with expires.
/// </summary>
internal sealed class OpenConnections(TimeProvider clock, ILogger<OpenConnections> log)
{
    // A timer cannot wait longer than about 49 days; a later expiry is waited for in steps.
    private static readonly TimeSpan LongestWait = TimeSpan.FromDays(24);

    private readonly ConcurrentDictionary<string, OpenConnection> open = new(StringComparer.Ordinal);
    private readonly Lock gate = new();
    private bool dropping;

    public void Add(HubCallerContext context, string accountId, DateTime ticketExpiresAt)
    {
        var connection = new OpenConnection(context, accountId, ticketExpiresAt);
        bool dropAtOnce;
        lock (gate)
        {
            open[context.ConnectionId] = connection;
            dropAtOnce = dropping;
        }
        connection.Expiry = clock.CreateTimer(_ => ExpiryDue(connection), null, WaitFor(ticketExpiresAt), Timeout.InfiniteTimeSpan);
        if (dropAtOnce)
        {
            // The server is shutting down: a player who reached it late goes the way the others went.
            context.Abort();
        }
    }

    public void Remove(string connectionId)
    {
        if (open.TryRemove(connectionId, out var connection))
        {
            connection.Expiry?.Dispose();
        }
    }

    /// <summary>Closes the connections as if they had dropped: rooms see the players leave, presence goes offline.</summary>
    public void Close(IEnumerable<string> connectionIds, CloseReason reason)
    {
        foreach (var id in connectionIds)
        {
            if (open.TryRemove(id, out var connection))
            {
                connection.Expiry?.Dispose();
                LogClosing(connection.AccountId, id, reason);
                connection.Context.Abort();
            }
        }
    }

    /// <summary>Connections still open here; one leaves when its hub has seen it go.</summary>
    public int Count => open.Count;

    /// <summary>
    /// Drops every connection of this server, as if each had dropped, and from now on every one that opens: a
    /// shutdown that lets rooms see their players go.
    /// </summary>
    public void AbortAll()
    {
        OpenConnection[] all;
        lock (gate)
        {
            dropping = true;
            all = [.. open.Values];
        }
        foreach (var connection in all)
        {
            connection.Context.Abort();
        }
    }

    private void ExpiryDue(OpenConnection connection)
    {
        var wait = WaitFor(connection.TicketExpiresAt);
        if (wait > TimeSpan.Zero)
        {
            connection.Expiry?.Change(wait, Timeout.InfiniteTimeSpan);
            return;
        }
        Close([connection.Context.ConnectionId], CloseReason.Expired);
    }

    private TimeSpan WaitFor(DateTime expiresAt)
    {
        var left = expiresAt - clock.GetUtcNow().UtcDateTime;
        return left <= TimeSpan.Zero ? TimeSpan.Zero : left < LongestWait ? left : LongestWait;
    }

    private void LogClosing(string accountId, string connectionId, CloseReason reason)
    {
        switch (reason)
        {
            case CloseReason.Revoked:
                log.RevokedConnectionClosed(accountId, connectionId);
                break;
            case CloseReason.Expired:
                log.ExpiredConnectionClosed(accountId, connectionId);
                break;
            case CloseReason.RoomLost:
                log.RoomLostConnectionClosed(accountId, connectionId);
                break;
            default:
                log.SurplusConnectionClosed(accountId, connectionId);
                break;
        }
    }

    private sealed class OpenConnection(HubCallerContext context, string accountId, DateTime ticketExpiresAt)
    {
        public HubCallerContext Context { get; } = context;

        public string AccountId { get; } = accountId;

        public DateTime TicketExpiresAt { get; } = ticketExpiresAt;

        public ITimer? Expiry { get; set; }
    }
}
