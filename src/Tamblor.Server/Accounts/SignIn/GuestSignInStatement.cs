using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Accounts.SignIn;

/// <summary>
/// A guest sign-in on PostgreSQL as one statement: find the account by custom id or make it, store the ticket
/// and the sign-in time; it answers the account id. It answers nothing when there is no account and none may be
/// made, and also when another sign-in made the same account at that moment: this statement's snapshot cannot
/// see that account yet, a second run does.
/// </summary>
internal static class GuestSignInStatement
{
    private const string Sql = """
        WITH found AS (SELECT id FROM accounts WHERE custom_id = @p0),
        made AS (
            INSERT INTO accounts (id, custom_id, created_at, last_login_at)
            SELECT @p1, @p0, @p2, @p2 WHERE @p3 AND NOT EXISTS (SELECT 1 FROM found)
            ON CONFLICT DO NOTHING
            RETURNING id),
        account AS (SELECT id FROM found UNION ALL SELECT id FROM made),
        ticket AS (
            INSERT INTO session_tickets (ticket_hash, account_id, created_at, expires_at)
            SELECT @p4, id, @p2, @p5 FROM account),
        seen AS (UPDATE accounts SET last_login_at = @p2 WHERE id IN (SELECT id FROM found) AND last_login_at < @p6)
        SELECT id FROM account
        """;

    public static StoreStatement For(string customId, string newAccountId, bool createAccount, NewTicket ticket) =>
        new(Sql, [customId, newAccountId, ticket.CreatedAt, createAccount, ticket.Hash, ticket.ExpiresAt, ticket.LastLoginBefore]);
}
