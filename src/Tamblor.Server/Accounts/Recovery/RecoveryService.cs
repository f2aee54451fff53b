/*
 * Runs a password reset in two halves joined by the token in the mailed link. SendAsync stores the
 * token's hash and mails the link; IsUsableAsync tests a token without spending it; ResetAsync
 * spends it and sets the password. A token counts as live while used_at is null and expires_at
 * lies ahead, and both spending and voiding work by setting used_at. Announcements and the lockout
 * reset follow the stored change, so a failed write triggers neither.
 */
using Microsoft.EntityFrameworkCore;
using MimeKit;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Lockout;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;
using Tamblor.Server.Mail;
using Tamblor.Server.Security;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Accounts.Recovery;

/// <summary>
/// Account recovery: an e-mail with a one-time link to the reset page. The link's token is kept only as its
/// SHA-256, expires, and is spent by the first successful reset, which also ends every session of the account.
/// </summary>
internal sealed class RecoveryService(
    IServerDbContextFactory contexts,
    StoreWriter writer,
    MailSender mail,
    ServerAddresses addresses,
    RecoverySettings settings,
    SessionRevocations revocations,
    PasswordLockout lockout,
    TimeProvider clock,
    ILogger<RecoveryService> logger)
{
    public const string ResetPath = "/account/reset";

    public async Task<Failure?> SendAsync(string? email, CancellationToken cancellationToken)
    {
        // One answer serves a malformed address, an unknown one and an account without a stored
        // address.
        var notFound = new Failure(StatusCodes.Status404NotFound, AccountErrors.AccountNotFound, "Account with specified email doesn't exist");
        if (!AccountRules.IsValidEmail(email))
        {
            return notFound;
        }
        var normalized = AccountRules.NormalizeEmail(email);
        string? accountId;
        string? address;
        await using (var db = contexts.CreateDbContext())
        {
            var account = await db.Accounts.AsNoTracking().Where(a => a.NormalizedEmail == normalized).Select(a => new { a.Id, a.Email }).FirstOrDefaultAsync(cancellationToken);
            accountId = account?.Id;
            address = account?.Email;
        }
        if (accountId is null || address is null)
        {
            return notFound;
        }
        var token = SecretTokens.NewToken();
        // From here the plain token exists only in the link. It cannot be read back from the
        // store, so a lost mail needs a new token.
        var hash = SecretTokens.Hash(token);
        var now = clock.GetUtcNow().UtcDateTime;
        // At least one minute, so a setting of 0 still gives a link that lives for a moment.
        // BuildMessage applies the same floor; change both together or the mail states the wrong
        // lifetime.
        var expires = now.AddMinutes(Math.Max(1, settings.LinkLifetimeMinutes));
        // Only the newest link works: a mail read by someone else earlier is worth nothing once a new one is sent.
        await writer.WriteAsync(async (db, ct) =>
        {
            // Must come before the insert: it voids every unused token of the account and would
            // void the new one too.
            await VoidLinksAsync(db, accountId, now, ct);
            return await db.Database.ExecuteSqlAsync(
                $"INSERT INTO recovery_tokens (token_hash, account_id, created_at, expires_at) VALUES ({hash}, {accountId}, {now}, {expires})", ct);
        });
        try
        {
            // The token is stored by now, so the link works as soon as the mail arrives.
            using var message = BuildMessage(address, ResetLink(token));
            await mail.SendAsync(message, cancellationToken);
        }
        catch (Exception ex) when (ex is not OperationCanceledException)
        {
            logger.RecoveryMailFailed(ex, accountId);
            // The new token stays stored and the older links stay void; the next request voids
            // this one in turn. Cancellation is not caught here and reaches the caller.
            return new Failure(StatusCodes.Status503ServiceUnavailable, AccountErrors.MailUnavailable, "The email could not be sent. Please try again later.");
        }
        logger.RecoveryMailSent(accountId);
        return null;
    }

    public async Task<bool> IsUsableAsync(string? token)
    {
        // Turns away missing or overlong input before any hashing or query.
        if (string.IsNullOrEmpty(token) || token.Length > 100)
        {
            return false;
        }
        var hash = SecretTokens.Hash(token);
        var now = clock.GetUtcNow().UtcDateTime;
        await using var db = contexts.CreateDbContext();
        return await db.RecoveryTokens.AnyAsync(t => t.TokenHash == hash && t.UsedAt == null && t.ExpiresAt > now);
    }

    /// <summary>Sets the new password when the token is still unused and unexpired; false otherwise.</summary>
    public async Task<bool> ResetAsync(string token, string password)
    {
        // An early check that spares dead tokens the password hashing. It claims nothing; the
        // UPDATE below decides.
        if (!await IsUsableAsync(token))
        {
            return false;
        }
        var hash = SecretTokens.Hash(token);
        var passwordHash = PasswordHasher.Hash(password);
        var accountId = await writer.WriteAsync(async (db, ct) =>
        {
            var now = clock.GetUtcNow().UtcDateTime;
            // Test and claim are one statement: when two resets arrive with the same link, the
            // first changes one row and the second none, so the second returns null. Expiry is
            // tested again with a fresh time.
            var claimed = await db.Database.ExecuteSqlAsync(
                $"UPDATE recovery_tokens SET used_at = {now} WHERE token_hash = {hash} AND used_at IS NULL AND expires_at > {now}", ct);
            if (claimed != 1)
            {
                return null;
            }
            var owner = await db.RecoveryTokens.AsNoTracking().Where(t => t.TokenHash == hash).Select(t => t.AccountId).FirstAsync(ct);
            // Voids the account's other open links; the claimed one already has used_at set and is
            // not touched.
            await VoidLinksAsync(db, owner, now, ct);
            await db.Database.ExecuteSqlAsync($"UPDATE accounts SET password_hash = {passwordHash} WHERE id = {owner}", ct);
            // Belongs to the same write as the new password, so sessions opened with the old one
            // are revoked along with it.
            await SessionStore.RevokeAllAsync(db, owner);
            return owner;
        });
        if (accountId is not null)
        {
            logger.PasswordReset(accountId);
            // With no ticket hash the announcement concerns the whole account, matching
            // RevokeAllAsync.
            await revocations.AnnounceAsync(new SessionRevocation(accountId, TicketHash: null));
            // Whoever reads the account's mail chose the new password: wrong guesses before it no longer count.
            if (await NormalizedEmailAsync(accountId) is { } email)
            {
                // Cleared also ends a running lock, whereas Succeeded only resets the count, so
                // the player can sign in with the new password at once.
                await lockout.For(email).Cleared();
            }
        }
        return accountId is not null;
    }

    /// <summary>
    /// Null when the account has no address or is gone; the caller then skips the lockout.
    /// </summary>
    private async Task<string?> NormalizedEmailAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        return await db.Accounts.AsNoTracking().Where(a => a.Id == accountId).Select(a => a.NormalizedEmail).FirstOrDefaultAsync();
    }

    private static Task<int> VoidLinksAsync(ServerDbContext db, string accountId, DateTime now, CancellationToken cancellationToken) =>
        db.Database.ExecuteSqlAsync($"UPDATE recovery_tokens SET used_at = {now} WHERE account_id = {accountId} AND used_at IS NULL", cancellationToken);

    /// <summary>
    /// The leading slash is trimmed because a rooted path would replace the base's own: with a base
    /// path of /game/ the link keeps /game/account/reset. Escaping keeps the token intact as a
    /// query value.
    /// </summary>
    private string ResetLink(string token) => new Uri(addresses.PublicBase, $"{ResetPath.TrimStart('/')}?token={Uri.EscapeDataString(token)}").ToString();

    /// <summary>
    /// The caller owns the message and disposes it.
    /// </summary>
    private MimeMessage BuildMessage(string address, string link)
    {
        var message = new MimeMessage();
        message.From.Add(mail.From);
        message.To.Add(MailboxAddress.Parse(address));
        message.Subject = "Reset your Tamblor password";
        var minutes = Math.Max(1, settings.LinkLifetimeMinutes);
        var body = new BodyBuilder
        {
            TextBody = $"""
                Hello,

                someone asked to reset the password of the Tamblor account of this e-mail address.
                To choose a new password, open this link within {minutes} minutes:

                {link}

                The link works once. If you did not ask for it, ignore this e-mail: your password stays as it is.
                """,
        };
        message.Body = body.ToMessageBody();
        return message;
    }
}
