using System.Globalization;
using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Accounts;
using Tamblor.Server.Security;
using Tamblor.Server.Social.Entities;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Social;

/// <summary>Users, access tokens and friendships of the social login stand-in.</summary>
internal sealed class SocialUserStore(IServerDbContextFactory contexts, StoreWriter writer, SocialSettings settings, TimeProvider clock)
{
    public const int MaxNameLength = 50;

    public static readonly string InvalidNameMessage = $"A name has 1 to {MaxNameLength} characters, {DisplayText.Refused}.";

    /// <summary>The name a social user is created with, trimmed: at least one character, at most <see cref="MaxNameLength"/>, clean to show.</summary>
    public static bool IsValidName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name.Trim().Length <= MaxNameLength && DisplayText.IsClean(name);

    /// <summary>Creates the user, or checks the password of an existing one. Null when the password is wrong.</summary>
    public async Task<SocialUser?> SignInOrCreateAsync(string email, string password, string? name)
    {
        var existing = await FindByEmailAsync(email);
        if (existing is not null)
        {
            return PasswordHasher.Verify(password, existing.PasswordHash) ? existing : null;
        }
        // Nothing here refuses a bad name, so the caller has to run IsValidName first when the
        // user may be new, as SocialSignIn does.
        return await CreateAsync(email, password, name ?? "");
    }

    /// <summary>
    /// Null when nobody has the address. It is normalized the same way as on insert, so spellings
    /// that normalize alike find one user.
    /// </summary>
    public async Task<SocialUser?> FindByEmailAsync(string email)
    {
        var normalized = AccountRules.NormalizeEmail(email);
        await using var db = contexts.CreateDbContext();
        return await db.SocialUsers.AsNoTracking().FirstOrDefaultAsync(u => u.NormalizedEmail == normalized);
    }

    /// <summary>Creates a user; when the e-mail is taken meanwhile, answers the user who has it.</summary>
    public async Task<SocialUser> CreateAsync(string email, string password, string name)
    {
        var user = new SocialUser
        {
            Id = NewUserId(),
            Name = name.Trim(),
            Email = email,
            NormalizedEmail = AccountRules.NormalizeEmail(email),
            PasswordHash = PasswordHasher.Hash(password),
            CreatedAt = clock.GetUtcNow().UtcDateTime,
        };
        return await writer.WriteAsync(async (db, ct) =>
        {
            await db.Database.ExecuteSqlAsync(
                $"""
                INSERT INTO social_users (id, name, email, normalized_email, password_hash, app_authorized, created_at)
                VALUES ({user.Id}, {user.Name}, {user.Email}, {user.NormalizedEmail}, {user.PasswordHash}, {false}, {user.CreatedAt})
                ON CONFLICT DO NOTHING
                """,
                ct);
            // Read back by email because the insert does nothing on a conflict: the row may then
            // be an earlier user's, with another id, name and password hash than those built
            // above.
            return await db.SocialUsers.AsNoTracking().FirstAsync(u => u.NormalizedEmail == user.NormalizedEmail, ct);
        });
    }

    /// <summary>Issues an access token for the game; from then on the user counts as playing it.</summary>
    public async Task<(string Token, TimeSpan Lifetime)> IssueTokenAsync(string userId)
    {
        // The plain token exists only in the return value. The table gets its hash, so a lost
        // token cannot be looked up, only replaced by a new one.
        var token = SecretTokens.NewToken();
        var hash = SecretTokens.Hash(token);
        // At least one day, even for a setting of zero or less. The default of 60 days reaches the
        // client as 5184000 seconds.
        var lifetime = TimeSpan.FromDays(Math.Max(1, settings.TokenLifetimeDays));
        var now = clock.GetUtcNow().UtcDateTime;
        var expires = now + lifetime;
        await writer.WriteAsync(async (db, ct) =>
        {
            await db.Database.ExecuteSqlAsync(
                $"INSERT INTO social_access_tokens (token_hash, user_id, created_at, expires_at) VALUES ({hash}, {userId}, {now}, {expires})", ct);
            return await db.Database.ExecuteSqlAsync($"UPDATE social_users SET app_authorized = {true} WHERE id = {userId}", ct);
        });
        return (token, lifetime);
    }

    /// <summary>
    /// Answers the token's user, or null when the token is unknown, expired or of an impossible
    /// length.
    /// </summary>
    public async Task<SocialUser?> FindByTokenAsync(string token)
    {
        // Turned away before hashing, so an overlong header costs neither a hash nor a query.
        if (token.Length is 0 or > 100)
        {
            return null;
        }
        var hash = SecretTokens.Hash(token);
        var now = clock.GetUtcNow().UtcDateTime;
        await using var db = contexts.CreateDbContext();
        // The comparison is strict: a token that expires exactly now is already refused.
        return await (
            from t in db.SocialAccessTokens.AsNoTracking()
            where t.TokenHash == hash && t.ExpiresAt > now
            join u in db.SocialUsers on t.UserId equals u.Id
            select u).FirstOrDefaultAsync();
    }

    /// <summary>
    /// One call lists either the friends who play the game or those who do not, never both. The id
    /// breaks ties between equal names, so the limit cuts the list at the same place each time.
    /// </summary>
    public async Task<IReadOnlyList<SocialUser>> FriendsAsync(string userId, bool appAuthorized, int limit)
    {
        await using var db = contexts.CreateDbContext();
        return await (
            from f in db.SocialFriendships.AsNoTracking()
            where f.UserId == userId
            join u in db.SocialUsers on f.FriendId equals u.Id
            where u.AppAuthorized == appAuthorized
            orderby u.Name, u.Id
            select u).Take(limit).ToListAsync();
    }

    /// <summary>Makes the two users friends of each other.</summary>
    public Task BefriendAsync(string userId, string friendId) => writer.WriteAsync(async (db, ct) =>
    {
        // A friendship is two rows, one for each direction, because FriendsAsync looks only at
        // user_id. For users A and B these are (A, B) and (B, A); a row that already exists is
        // left alone, so a repeat does no harm.
        await db.Database.ExecuteSqlAsync($"INSERT INTO social_friendships (user_id, friend_id) VALUES ({userId}, {friendId}) ON CONFLICT DO NOTHING", ct);
        return await db.Database.ExecuteSqlAsync($"INSERT INTO social_friendships (user_id, friend_id) VALUES ({friendId}, {userId}) ON CONFLICT DO NOTHING", ct);
    });

    // Numeric ids of 15 digits, as the real network's user ids look.
    private static string NewUserId() =>
        RandomNumberGenerator.GetInt32(1, 10).ToString(CultureInfo.InvariantCulture)
        + RandomNumberGenerator.GetInt32(0, 10_000_000).ToString("D7", CultureInfo.InvariantCulture)
        + RandomNumberGenerator.GetInt32(0, 10_000_000).ToString("D7", CultureInfo.InvariantCulture);
}
