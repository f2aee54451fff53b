/*
 * Finds or creates the player's account for each kind of sign-in and answers with a new session
 * ticket. Input is checked first; then the account is looked up, and a new account is stored in
 * the same write as its ticket. Inserts use ON CONFLICT DO NOTHING, so two requests racing for one
 * identity do not raise an error, and the code after the insert finds out which of them won.
 * Expected refusals come back as a Failure inside the Outcome. Successful paths end in Login,
 * which counts the sign-in and builds the response.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Entities;
using Tamblor.Server.Accounts.Friends;
using Tamblor.Server.Accounts.Lockout;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Accounts.Social;
using Tamblor.Server.Hosting;
using Tamblor.Server.Metrics;
using Tamblor.Server.Security;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Accounts.SignIn;

/// <summary>The sign-in kinds: guest (custom id), e-mail and password, social token; and registration.</summary>
internal sealed class SignInService(
    IServerDbContextFactory contexts,
    StoreReader reader,
    StoreWriter writer,
    StoreInfo store,
    SessionStore sessions,
    SocialGraphClient social,
    PasswordLockout lockout,
    FriendService friendships,
    TimeProvider clock,
    ServerMetrics metrics,
    ILogger<SignInService> logger)
{
    /// <summary>
    /// Shared by malformed input, an unknown address and a wrong password, so the answer does not
    /// tell which of them it was.
    /// </summary>
    private static readonly Failure InvalidCredentials =
        new(StatusCodes.Status401Unauthorized, AccountErrors.InvalidCredentials, "Invalid email address or password.");

    private static readonly Failure CustomIdNotFound =
        new(StatusCodes.Status404NotFound, AccountErrors.AccountNotFound, "No player account has this custom ID.");

    // Guest sign-in is the hot path, with no password hash: on PostgreSQL one statement in a pipelined batch, on
    // SQLite (in-process, where a statement costs no round trip) one indexed read and one batched write.
    public async Task<Outcome<LoginResponse>> LoginWithCustomIdAsync(CustomIdLoginRequest request)
    {
        if (!AccountRules.IsValidCustomId(request.CustomId))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidCustomId, AccountRules.InvalidCustomIdMessage);
        }
        if (store.Provider == StoreProvider.Postgres)
        {
            return await LoginWithCustomIdInOneStatementAsync(request);
        }
        var existing = (await reader.QueryAsync(
            "SELECT id FROM accounts WHERE custom_id = @p0", [request.CustomId], row => row.GetString(0))).FirstOrDefault();
        if (existing is not null)
        {
            var ticket = await writer.WriteAsync((db, _) => sessions.IssueAsync(db, existing));
            return Login(existing, ticket, newlyCreated: false);
        }
        if (!request.CreateAccount)
        {
            return CustomIdNotFound;
        }
        // The empty read above does not prove that the account is still absent, as another sign-in
        // may have made it since. The insert then does nothing, and the rest of this write works
        // with the account that is there.
        var created = await writer.WriteAsync(async (db, ct) =>
        {
            var newId = SecretTokens.NewAccountId();
            var now = clock.GetUtcNow().UtcDateTime;
            await db.Database.ExecuteSqlAsync(
                $"INSERT INTO accounts (id, custom_id, created_at, last_login_at) VALUES ({newId}, {request.CustomId}, {now}, {now}) ON CONFLICT DO NOTHING",
                ct);
            // Reads the id back instead of trusting newId. If a rival stored "a1" first and newId
            // is "b2", the insert is skipped, this gives "a1", IsNew is false and the ticket
            // belongs to "a1".
            var id = await db.Accounts.AsNoTracking().Where(a => a.CustomId == request.CustomId).Select(a => a.Id).FirstAsync(ct);
            return (Id: id, IsNew: id == newId, Ticket: await sessions.IssueAsync(db, id));
        });
        if (created.IsNew)
        {
            logger.GuestAccountCreated(created.Id);
        }
        return Login(created.Id, created.Ticket, created.IsNew);
    }

    /// <summary>
    /// Makes the ticket and a candidate account id up front, because the statement needs both as
    /// parameters, and then learns from the returned id what happened: null for no account, newId
    /// for one just made, another id for one that was found.
    /// </summary>
    private async Task<Outcome<LoginResponse>> LoginWithCustomIdInOneStatementAsync(CustomIdLoginRequest request)
    {
        var ticket = sessions.NewTicket();
        var newId = SecretTokens.NewAccountId();
        var statement = GuestSignInStatement.For(request.CustomId, newId, request.CreateAccount, ticket);
        var id = (string?)await writer.WriteAsync(statement);
        // With CreateAccount set, null can only mean the lost race. That run had no account row to
        // select from and so stored no ticket, which is why the same statement, ticket hash
        // included, can run again unchanged.
        if (id is null && request.CreateAccount)
        {
            // Another sign-in made this account at the same moment; it is there for the second run.
            id = (string?)await writer.WriteAsync(statement)
                ?? throw new InvalidOperationException("A guest account was neither found nor made.");
        }
        if (id is null)
        {
            return CustomIdNotFound;
        }
        // The candidate id comes back just when this statement inserted it; an account that was
        // found has a different id.
        var isNew = id == newId;
        if (isNew)
        {
            logger.GuestAccountCreated(id);
        }
        return Login(id, ticket.Issued, isNew);
    }

    public async Task<Outcome<LoginResponse>> LoginWithEmailAsync(EmailLoginRequest request)
    {
        // These requests return before the lockout is consulted, so they are not counted as failed
        // attempts. The length limits also keep oversized input away from the password hasher.
        if (string.IsNullOrEmpty(request.Email) || string.IsNullOrEmpty(request.Password) || request.Email.Length > AccountRules.MaxEmailLength
            || request.Password.Length > AccountRules.MaxPasswordLength || request.Email.Any(char.IsControl))
        {
            return InvalidCredentials;
        }
        // The normalized address is the key for both the lockout and the account lookup, so
        // different spellings that normalize alike share one attempt count.
        var normalized = AccountRules.NormalizeEmail(request.Email);
        var attempts = lockout.For(normalized);
        // Comes before the password check, so a locked address is refused even with the right
        // password. A wait of zero does not match the pattern and counts as not locked.
        if (await attempts.LockedFor() is { Ticks: > 0 } locked)
        {
            return PasswordLockout.Locked(locked);
        }
        Account? account;
        await using (var db = contexts.CreateDbContext())
        {
            account = await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.NormalizedEmail == normalized);
        }
        // Verify stands first on purpose of order: it also runs, with a null hash, when no account
        // matched. Swapping the two conditions would skip it for unknown addresses.
        if (!PasswordHasher.Verify(request.Password, account?.PasswordHash) || account is null)
        {
            logger.EmailSignInRefused();
            // The attempt that triggers the lock already gets the lockout answer, not the one for
            // invalid credentials.
            return await attempts.Failed() is { Ticks: > 0 } nowLocked ? PasswordLockout.Locked(nowLocked) : InvalidCredentials;
        }
        await attempts.Succeeded();
        // The plain password is at hand only during a sign-in, so this is the moment to renew an
        // outdated hash. It is computed before the write starts, which keeps the slow hashing out
        // of it.
        var rehash = PasswordHasher.NeedsRehash(account.PasswordHash!) ? PasswordHasher.Hash(request.Password) : null;
        var ticket = await writer.WriteAsync(async (db, ct) =>
        {
            if (rehash is not null)
            {
                await db.Database.ExecuteSqlAsync($"UPDATE accounts SET password_hash = {rehash} WHERE id = {account.Id}", ct);
            }
            return await sessions.IssueAsync(db, account.Id);
        });
        return Login(account.Id, ticket, newlyCreated: false);
    }

    public async Task<Outcome<LoginResponse>> RegisterAsync(RegisterRequest request)
    {
        if (!AccountRules.IsValidEmail(request.Email))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidEmail, AccountRules.InvalidEmailMessage);
        }
        if (!AccountRules.IsValidPassword(request.Password))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidPassword, AccountRules.InvalidPasswordMessage);
        }
        // An empty username counts as none: it skips the format check and is stored as null.
        var username = string.IsNullOrEmpty(request.Username) ? null : request.Username;
        if (username is not null && !AccountRules.IsValidUsername(username))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidUsername, AccountRules.InvalidUsernameMessage);
        }
        var email = request.Email;
        var normalizedEmail = AccountRules.NormalizeEmail(email);
        var normalizedUsername = username?.ToLowerInvariant();
        // This early look gives a precise message and spares the password hashing when a name is
        // taken. It reserves nothing; the insert below decides.
        var taken = await FindTakenAsync(normalizedEmail, normalizedUsername);
        if (taken is not null)
        {
            return taken;
        }
        var passwordHash = PasswordHasher.Hash(request.Password);
        var result = await writer.WriteAsync(async (db, ct) =>
        {
            var newId = SecretTokens.NewAccountId();
            var now = clock.GetUtcNow().UtcDateTime;
            var inserted = await db.Database.ExecuteSqlAsync(
                $"""
                INSERT INTO accounts (id, email, normalized_email, username, normalized_username, password_hash, created_at, last_login_at)
                VALUES ({newId}, {email}, {normalizedEmail}, {username}, {normalizedUsername}, {passwordHash}, {now}, {now})
                ON CONFLICT DO NOTHING
                """,
                ct);
            // Zero rows means that the email or username was taken in the meantime. No account
            // with newId exists then, so no ticket may be issued for it.
            return inserted == 1 ? (Id: newId, Ticket: await sessions.IssueAsync(db, newId)) : (Id: null, Ticket: null);
        });
        if (result.Id is null)
        {
            // Looks again to name the value that clashed. If that finds nothing, for instance
            // because the rival row is gone by now, the answer falls back to the email conflict.
            return await FindTakenAsync(normalizedEmail, normalizedUsername)
                ?? new Failure(StatusCodes.Status409Conflict, AccountErrors.EmailInUse, "This email address is already registered.");
        }
        logger.EmailAccountRegistered(result.Id);
        return Login(result.Id, result.Ticket!, newlyCreated: true);
    }

    public async Task<Outcome<LoginResponse>> LoginWithSocialAsync(SocialLoginRequest request, CancellationToken cancellationToken)
    {
        var check = await CheckSocialAsync(request.AccessToken, cancellationToken);
        if (check.Failure is not null)
        {
            return check.Failure;
        }
        var person = check.Value!;
        // Fetched before the write begins, so that the write does not wait on the social network.
        var friends = await social.GetFriendsAsync(request.AccessToken, cancellationToken);
        var result = await writer.WriteAsync(async (db, ct) =>
        {
            var id = await db.Accounts.AsNoTracking().Where(a => a.SocialId == person.Id).Select(a => a.Id).FirstOrDefaultAsync(ct);
            var isNew = false;
            if (id is null)
            {
                if (!request.CreateAccount)
                {
                    return (Id: (string?)null, IsNew: false, Ticket: (IssuedTicket?)null);
                }
                var newId = SecretTokens.NewAccountId();
                var now = clock.GetUtcNow().UtcDateTime;
                await db.Database.ExecuteSqlAsync(
                    $"INSERT INTO accounts (id, social_id, created_at, last_login_at) VALUES ({newId}, {person.Id}, {now}, {now}) ON CONFLICT DO NOTHING",
                    ct);
                // As with guests, the id is read back by social id, since a concurrent sign-in may
                // have inserted the account first; isNew is true just for the request whose id was
                // stored.
                id = await db.Accounts.AsNoTracking().Where(a => a.SocialId == person.Id).Select(a => a.Id).FirstAsync(ct);
                isNew = id == newId;
            }
            // Runs in the same write as the ticket, for new and existing accounts alike.
            await SocialFriendsSnapshot.ReplaceAsync(db, id, friends);
            return (Id: id, IsNew: isNew, Ticket: await sessions.IssueAsync(db, id));
        });
        if (result.Id is null)
        {
            return new Failure(StatusCodes.Status404NotFound, AccountErrors.AccountNotFound, "No player account is linked to this social account.");
        }
        // The friend service is told after the write has returned, so it can read the stored rows.
        // A null friends list on an existing account leads to no announcement.
        if (result.IsNew)
        {
            logger.SocialAccountCreated(result.Id);
            // Players who have this social account among their friends now list the new player.
            await friendships.SocialLinkMovedAsync(result.Id, person.Id);
        }
        else if (friends is not null)
        {
            await friendships.SocialFriendsReplacedAsync(result.Id);
        }
        return Login(result.Id, result.Ticket!, result.IsNew);
    }

    /// <summary>Checks a social access token with the provider; the failures are what the player should hear.</summary>
    public async Task<Outcome<SocialPerson>> CheckSocialAsync(string? accessToken, CancellationToken cancellationToken)
    {
        // Refuses unusable tokens without a call to the provider. Callers also rely on this check
        // for null, as LoginWithSocialAsync passes the token on once it has succeeded.
        if (string.IsNullOrWhiteSpace(accessToken) || accessToken.Length > 2048 || accessToken.Any(char.IsControl))
        {
            return new Failure(StatusCodes.Status401Unauthorized, AccountErrors.InvalidSocialToken, "The social sign-in is not valid. Please sign in with the social account again.");
        }
        var check = await social.VerifyAsync(accessToken, cancellationToken);
        // Every status besides Valid and Invalid becomes a 502, so an outage is not reported to
        // the player as a bad token.
        return check.Status switch
        {
            SocialStatus.Valid => check.Person!,
            SocialStatus.Invalid => new Failure(StatusCodes.Status401Unauthorized, AccountErrors.InvalidSocialToken, "The social sign-in is not valid. Please sign in with the social account again."),
            _ => new Failure(StatusCodes.Status502BadGateway, AccountErrors.SocialProviderUnavailable, "The social network could not be reached. Please try again later."),
        };
    }

    /// <summary>
    /// Returns null when both are free. If both are taken, the email is reported, because it is
    /// checked first.
    /// </summary>
    private async Task<Failure?> FindTakenAsync(string normalizedEmail, string? normalizedUsername)
    {
        await using var db = contexts.CreateDbContext();
        if (await db.Accounts.AnyAsync(a => a.NormalizedEmail == normalizedEmail))
        {
            return new Failure(StatusCodes.Status409Conflict, AccountErrors.EmailInUse, "This email address is already registered.");
        }
        if (normalizedUsername is not null && await db.Accounts.AnyAsync(a => a.NormalizedUsername == normalizedUsername))
        {
            return new Failure(StatusCodes.Status409Conflict, AccountErrors.UsernameInUse, "This username is already taken.");
        }
        return null;
    }

    /// <summary>
    /// Counts a sign-in as it builds the response, so call it once per success and after the ticket
    /// is stored.
    /// </summary>
    private LoginResponse Login(string accountId, IssuedTicket ticket, bool newlyCreated)
    {
        metrics.SignedIn(newlyCreated);
        return new(accountId, ticket.Ticket, ticket.ExpiresAt, newlyCreated);
    }
}
