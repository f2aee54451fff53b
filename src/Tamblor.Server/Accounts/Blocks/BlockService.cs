/*
 * Keeps the block list as one row per pair of blocking and blocked account, and answers who
 * blocked whom. Changes run through StoreWriter, while each read opens a short-lived context of
 * its own without tracking. After a write that really added or removed a row, both accounts are
 * announced through FriendshipChanges; a write that changed nothing announces nothing.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Friends;
using Tamblor.Server.Hosting;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Accounts.Blocks;

/// <summary>
/// Accounts a player blocked. A blocked account's private messages never reach the player, and neither sees the
/// other's status; the blocked account is never told. A block changes who may see both accounts' status, so
/// presence reviews both.
/// </summary>
internal sealed class BlockService(IServerDbContextFactory contexts, StoreWriter writer, DataLimits limits, FriendshipChanges changes, TimeProvider clock)
{
    public async Task<BlockedResponse> ListAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        // The inner join supplies the display name and leaves out a block whose account has no
        // row. The id as second sort key keeps the order stable when two blocks share a time.
        var blocked = await (
            from b in db.Blocks.AsNoTracking()
            where b.AccountId == accountId
            join a in db.Accounts on b.BlockedId equals a.Id
            orderby b.CreatedAt descending, a.Id
            select new { a.Id, a.DisplayName, b.CreatedAt }).ToListAsync();
        // Block times are stored from the UTC clock, so a zero offset gives back the same moment.
        return new BlockedResponse(blocked.Select(b => new BlockedAccount(b.Id, b.DisplayName, new DateTimeOffset(b.CreatedAt, TimeSpan.Zero))).ToList());
    }

    /// <summary>Blocks the other account; blocking an account already blocked changes nothing and is no error.</summary>
    public async Task<Failure?> BlockAsync(string accountId, string? otherId)
    {
        // Account ids have 16 characters, so longer text is answered as an unknown player without
        // a query; shorter text goes on to the look-up.
        if (string.IsNullOrEmpty(otherId) || otherId.Length > 16)
        {
            return NoSuchPlayer();
        }
        if (otherId == accountId)
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidRequest, "You cannot block yourself.");
        }
        var now = clock.GetUtcNow().UtcDateTime;
        var outcome = await writer.WriteAsync(async (db, ct) =>
        {
            if (!await db.Accounts.AnyAsync(a => a.Id == otherId, ct))
            {
                return BlockOutcome.NoSuchPlayer;
            }
            // This test must come before the limit: with 500 of 500 places used, blocking one of
            // those 500 again still succeeds, and only a new account gets the 409.
            if (await db.Blocks.AnyAsync(b => b.AccountId == accountId && b.BlockedId == otherId, ct))
            {
                return BlockOutcome.AlreadyBlocked;
            }
            // A limit of 0 is allowed by the settings and refuses every new block.
            if (await db.Blocks.CountAsync(b => b.AccountId == accountId, ct) >= limits.MaxBlocked)
            {
                return BlockOutcome.Full;
            }
            // The interpolated values are sent as SQL parameters, not pasted into the text. If the
            // pair already exists the insert touches 0 rows instead of throwing, and that count
            // tells a new block from an old one.
            var added = await db.Database.ExecuteSqlAsync(
                $"INSERT INTO blocks (account_id, blocked_id, created_at) VALUES ({accountId}, {otherId}, {now}) ON CONFLICT DO NOTHING", ct);
            return added == 1 ? BlockOutcome.Blocked : BlockOutcome.AlreadyBlocked;
        });
        // Announced only once the write has returned, so that reviewers of the status can read the
        // new row.
        if (outcome == BlockOutcome.Blocked)
        {
            await AnnounceAsync(accountId, otherId);
        }
        // Blocked and AlreadyBlocked both fall to null, which makes repeating a block harmless.
        return outcome switch
        {
            BlockOutcome.NoSuchPlayer => NoSuchPlayer(),
            BlockOutcome.Full => new Failure(StatusCodes.Status409Conflict, AccountErrors.BlockLimitReached, $"You can block at most {limits.MaxBlocked} players."),
            _ => null,
        };
    }

    /// <summary>
    /// Unlike blocking, repeating this is an error: the second call deletes 0 rows and gets 404.
    /// The ids need no check beforehand, as an unknown one simply matches no row.
    /// </summary>
    public async Task<Failure?> UnblockAsync(string accountId, string otherId)
    {
        var removed = await writer.WriteAsync((db, ct) =>
            db.Database.ExecuteSqlAsync($"DELETE FROM blocks WHERE account_id = {accountId} AND blocked_id = {otherId}", ct));
        if (removed == 0)
        {
            return new Failure(StatusCodes.Status404NotFound, AccountErrors.NotBlocked, "This player is not blocked.");
        }
        await AnnounceAsync(accountId, otherId);
        return null;
    }

    /// <summary>The accounts this account blocked.</summary>
    public async Task<HashSet<string>> BlockedByAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        return (await db.Blocks.AsNoTracking().Where(b => b.AccountId == accountId).Select(b => b.BlockedId).ToListAsync())
            .ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>The accounts this account blocked and those that blocked it.</summary>
    public async Task<HashSet<string>> EitherWayAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        // Picks the other side of each row. For account A, the rows A to B and C to A give B and
        // C; if A and B blocked each other, B comes twice and the set keeps it once.
        var ids = await db.Blocks.AsNoTracking()
            .Where(b => b.AccountId == accountId || b.BlockedId == accountId)
            .Select(b => b.AccountId == accountId ? b.BlockedId : b.AccountId)
            .ToListAsync();
        return ids.ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Whether the account blocked the other.</summary>
    public async Task<bool> HasBlockedAsync(string accountId, string otherId)
    {
        await using var db = contexts.CreateDbContext();
        return await db.Blocks.AsNoTracking().AnyAsync(b => b.AccountId == accountId && b.BlockedId == otherId);
    }

    /// <summary>Which of these accounts blocked <paramref name="otherId"/>, in one look-up.</summary>
    public async Task<HashSet<string>> BlockersAmongAsync(IReadOnlyCollection<string> accountIds, string otherId)
    {
        // With no candidates the answer is known, so no context is opened.
        if (accountIds.Count == 0)
        {
            return [];
        }
        await using var db = contexts.CreateDbContext();
        var blockers = await db.Blocks.AsNoTracking()
            .Where(b => b.BlockedId == otherId && accountIds.Contains(b.AccountId))
            .Select(b => b.AccountId)
            .ToListAsync();
        return new HashSet<string>(blockers, StringComparer.Ordinal);
    }

    /// <summary>
    /// A block hides status in both directions, so each account is announced, one after the other.
    /// </summary>
    private async Task AnnounceAsync(string accountId, string otherId)
    {
        await changes.AnnounceAsync(accountId);
        await changes.AnnounceAsync(otherId);
    }

    private static Failure NoSuchPlayer() => new(StatusCodes.Status404NotFound, AccountErrors.AccountNotFound, "No player has this account id.");

    /// <summary>
    /// What the write delegate found, kept apart from the HTTP failures, which are built only after
    /// the write is done.
    /// </summary>
    private enum BlockOutcome
    {
        Blocked,
        AlreadyBlocked,
        NoSuchPlayer,
        Full,
    }
}
