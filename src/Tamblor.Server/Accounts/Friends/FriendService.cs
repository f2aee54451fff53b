using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Accounts.Friends;

/// <summary>
/// Friends lists: one-way friendships added by account id, plus the player's social friends who have an account
/// (from the friends the provider reported at the last social sign-in or link). A player's list is also who may
/// see the player's online status.
/// </summary>
internal sealed class FriendService(IServerDbContextFactory contexts, StoreWriter writer, DataLimits limits, FriendshipChanges changes, TimeProvider clock)
{
    public async Task<FriendsResponse> ListAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        var explicitFriends = await (
            from f in db.Friendships.AsNoTracking()
            where f.AccountId == accountId
            join a in db.Accounts on f.FriendId equals a.Id
            orderby f.CreatedAt, a.Id
            select new { a.Id, a.DisplayName, a.SocialId }).ToListAsync();
        var socialFriends = await (
            from s in db.SocialFriends.AsNoTracking()
            where s.AccountId == accountId
            join a in db.Accounts on s.SocialId equals a.SocialId
            where a.Id != accountId
            orderby s.SocialName, a.Id
            select new { a.Id, a.DisplayName, s.SocialId, s.SocialName }).ToListAsync();

        var socialById = socialFriends.ToDictionary(s => s.Id);
        var friends = explicitFriends
            .Select(f => socialById.TryGetValue(f.Id, out var s)
                ? new FriendInfo(f.Id, f.DisplayName, true, s.SocialId, s.SocialName)
                : new FriendInfo(f.Id, f.DisplayName, true, null, null))
            .ToList();
        var listed = explicitFriends.Select(f => f.Id).ToHashSet();
        friends.AddRange(socialFriends.Where(s => !listed.Contains(s.Id)).Select(s => new FriendInfo(s.Id, s.DisplayName, false, s.SocialId, s.SocialName)));
        return new FriendsResponse(friends);
    }

    public async Task<Failure?> AddAsync(string accountId, string? friendId)
    {
        if (!AccountRules.IsAccountId(friendId))
        {
            return new Failure(StatusCodes.Status404NotFound, AccountErrors.AccountNotFound, "No player has this account id.");
        }
        if (friendId == accountId)
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidRequest, "You cannot add yourself as a friend.");
        }
        var now = clock.GetUtcNow().UtcDateTime;
        var outcome = await writer.WriteAsync(async (db, ct) =>
        {
            if (!await db.Accounts.AnyAsync(a => a.Id == friendId, ct))
            {
                return AddOutcome.NoSuchPlayer;
            }
            if (await db.Friendships.CountAsync(f => f.AccountId == accountId, ct) >= limits.MaxFriends)
            {
                return AddOutcome.Full;
            }
            var added = await db.Database.ExecuteSqlAsync(
                $"INSERT INTO friendships (account_id, friend_id, created_at) VALUES ({accountId}, {friendId}, {now}) ON CONFLICT DO NOTHING", ct);
            return added == 1 ? AddOutcome.Added : AddOutcome.AlreadyFriends;
        });
        if (outcome == AddOutcome.Added)
        {
            await changes.AnnounceAsync(accountId);
        }
        return outcome switch
        {
            AddOutcome.Added => null,
            AddOutcome.NoSuchPlayer => new Failure(StatusCodes.Status404NotFound, AccountErrors.AccountNotFound, "No player has this account id."),
            AddOutcome.Full => new Failure(StatusCodes.Status409Conflict, AccountErrors.FriendLimitReached, $"A friends list holds at most {limits.MaxFriends} players."),
            _ => new Failure(StatusCodes.Status409Conflict, AccountErrors.AlreadyFriends, "This player is already your friend."),
        };
    }

    public async Task<Failure?> RemoveAsync(string accountId, string friendId)
    {
        var removed = !AccountRules.IsAccountId(friendId) ? 0 : await writer.WriteAsync((db, ct) =>
            db.Database.ExecuteSqlAsync($"DELETE FROM friendships WHERE account_id = {accountId} AND friend_id = {friendId}", ct));
        if (removed > 0)
        {
            await changes.AnnounceAsync(accountId);
        }
        return removed == 0
            ? new Failure(StatusCodes.Status404NotFound, AccountErrors.NotFriends, "This player is not in your friends list.")
            : null;
    }

    /// <summary>The account's social friends were replaced: who may see its status is reviewed.</summary>
    public Task SocialFriendsReplacedAsync(string accountId) => changes.AnnounceAsync(accountId);

    /// <summary>
    /// A social id was linked to this account (perhaps taken from another): it, and every player whose social friends
    /// include that id, review who may see their status.
    /// </summary>
    public async Task SocialLinkMovedAsync(string accountId, string socialId)
    {
        List<string> listing;
        await using (var db = contexts.CreateDbContext())
        {
            listing = await db.SocialFriends.AsNoTracking().Where(s => s.SocialId == socialId).Select(s => s.AccountId).Distinct().ToListAsync();
        }
        foreach (var id in listing.Append(accountId).Distinct(StringComparer.Ordinal))
        {
            await changes.AnnounceAsync(id);
        }
    }

    /// <summary>Those of the ids that name an account.</summary>
    public async Task<HashSet<string>> ExistingAsync(IReadOnlyCollection<string> accountIds)
    {
        await using var db = contexts.CreateDbContext();
        var ids = accountIds.ToList();
        return (await db.Accounts.AsNoTracking().Where(a => ids.Contains(a.Id)).Select(a => a.Id).ToListAsync()).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Every account the account lists, by account id or as a social friend who plays.</summary>
    public async Task<HashSet<string>> ListedAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        var listed = await db.Friendships.AsNoTracking().Where(f => f.AccountId == accountId).Select(f => f.FriendId).ToListAsync();
        var social = await (
            from s in db.SocialFriends.AsNoTracking()
            where s.AccountId == accountId
            join a in db.Accounts on s.SocialId equals a.SocialId
            where a.Id != accountId
            select a.Id).ToListAsync();
        return listed.Concat(social).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Those of the others that the account lists, by account id or as a social friend who plays.</summary>
    public async Task<HashSet<string>> ListedByAsync(string accountId, IReadOnlyCollection<string> others)
    {
        await using var db = contexts.CreateDbContext();
        var ids = others.ToList();
        var listed = await db.Friendships.AsNoTracking()
            .Where(f => f.AccountId == accountId && ids.Contains(f.FriendId))
            .Select(f => f.FriendId)
            .ToListAsync();
        var social = await (
            from s in db.SocialFriends.AsNoTracking()
            where s.AccountId == accountId
            join a in db.Accounts on s.SocialId equals a.SocialId
            where ids.Contains(a.Id) && a.Id != accountId
            select a.Id).ToListAsync();
        return listed.Concat(social).ToHashSet(StringComparer.Ordinal);
    }

    /// <summary>Whether either account lists the other: friends, or one has asked the other to be.</summary>
    public async Task<bool> AreAcquaintedAsync(string accountId, string otherId) =>
        accountId != otherId
        && ((await ListedByAsync(accountId, [otherId])).Count > 0 || (await ListedByAsync(otherId, [accountId])).Count > 0);

    private enum AddOutcome
    {
        Added,
        AlreadyFriends,
        NoSuchPlayer,
        Full,
    }
}
