using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Security;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Accounts.Sessions;

/// <summary>Session tickets: issued at sign-in, looked up on every call, deleted at sign-out.</summary>
internal sealed class SessionStore(StoreReader reader, StoreWriter writer, SessionSettings settings, SessionRevocations revocations, TimeProvider clock)
{
    /// <summary>Issues a ticket inside a write that is already running (the sign-in's own transaction).</summary>
    public async Task<IssuedTicket> IssueAsync(ServerDbContext db, string accountId)
    {
        var ticket = NewTicket();
        await db.Commands.ExecuteAsync(
            "INSERT INTO session_tickets (ticket_hash, account_id, created_at, expires_at) VALUES (@p0, @p1, @p2, @p3)",
            [ticket.Hash, accountId, ticket.CreatedAt, ticket.ExpiresAt], default);
        await db.Commands.ExecuteAsync("UPDATE accounts SET last_login_at = @p0 WHERE id = @p1 AND last_login_at < @p2",
            [ticket.CreatedAt, accountId, ticket.LastLoginBefore], default);
        return ticket.Issued;
    }

    /// <summary>A new ticket for a statement that stores it itself.</summary>
    public NewTicket NewTicket()
    {
        var now = clock.GetUtcNow().UtcDateTime;
        var ticket = SecretTokens.NewToken();
        return new NewTicket(ticket, SecretTokens.Hash(ticket), now, now + settings.Lifetime);
    }

    public async Task<FoundSession?> FindAsync(string ticket)
    {
        if (ticket.Length is 0 or > 100)
        {
            return null;
        }
        var hash = SecretTokens.Hash(ticket);
        var rows = await reader.QueryAsync(
            "SELECT account_id, expires_at FROM session_tickets WHERE ticket_hash = @p0",
            [hash],
            row => (AccountId: row.GetString(0), ExpiresAt: PreparedCommands.UtcTime(row, 1)));
        return rows.Count == 0 ? null : new FoundSession(rows[0].AccountId, hash, rows[0].ExpiresAt, rows[0].ExpiresAt <= clock.GetUtcNow().UtcDateTime);
    }

    /// <summary>Whether the ticket with this hash is still stored and unexpired.</summary>
    public async Task<bool> IsLiveAsync(byte[] ticketHash)
    {
        var rows = await reader.QueryAsync(
            "SELECT expires_at FROM session_tickets WHERE ticket_hash = @p0",
            [ticketHash],
            row => PreparedCommands.UtcTime(row, 0));
        return rows.Count > 0 && rows[0] > clock.GetUtcNow().UtcDateTime;
    }

    public async Task RevokeAsync(string accountId, byte[] ticketHash)
    {
        await writer.WriteAsync((db, ct) => db.Database.ExecuteSqlAsync($"DELETE FROM session_tickets WHERE ticket_hash = {ticketHash}", ct));
        await revocations.AnnounceAsync(new SessionRevocation(accountId, ticketHash));
    }

    /// <summary>Inside a write that is already running; the caller announces it once that write is stored.</summary>
    public static Task RevokeAllAsync(ServerDbContext db, string accountId) =>
        db.Database.ExecuteSqlAsync($"DELETE FROM session_tickets WHERE account_id = {accountId}");
}

internal sealed record IssuedTicket(string Ticket, DateTimeOffset ExpiresAt);

/// <summary>A ticket about to be stored: only its hash goes to the store.</summary>
internal sealed record NewTicket(string Ticket, byte[] Hash, DateTime CreatedAt, DateTime ExpiresAt)
{
    public IssuedTicket Issued => new(Ticket, new DateTimeOffset(ExpiresAt, TimeSpan.Zero));

    /// <summary>
    /// The sign-in time is stored to the minute: a guest signs in again and again, and an unchanged row costs
    /// the commit nothing. Only a stored time before this one is replaced.
    /// </summary>
    public DateTime LastLoginBefore => CreatedAt.AddMinutes(-1);
}

internal sealed record FoundSession(string AccountId, byte[] TicketHash, DateTime ExpiresAt, bool Expired);
