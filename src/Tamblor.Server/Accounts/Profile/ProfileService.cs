/*
 * Reads and changes the account of the player whose id the caller passes in. Reads use a
 * short-lived untracked context, while changes go through StoreWriter as SQL. Expected refusals
 * come back as a Failure inside the Outcome instead of an exception. Linking is the long path:
 * check the token, fetch the friends, write, and only then tell FriendService, whose listeners
 * should find the stored change.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Friends;
using Tamblor.Server.Accounts.Social;
using Tamblor.Server.Accounts.SignIn;
using Tamblor.Server.Hosting;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Accounts.Profile;

/// <summary>The signed-in player's own account: what it is, its display name, its social link.</summary>
internal sealed class ProfileService(
    IServerDbContextFactory contexts,
    StoreWriter writer,
    SignInService signIn,
    SocialGraphClient social,
    FriendService friendships,
    ILogger<ProfileService> logger)
{
    public async Task<Outcome<AccountInfo>> GetAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        var account = await db.Accounts.AsNoTracking().FirstOrDefaultAsync(a => a.Id == accountId);
        // The custom id itself stays out of the answer, which tells only whether there is one.
        // CreatedAt is taken as UTC: the zero offset labels the stored time without shifting it.
        return account is null
            ? new Failure(StatusCodes.Status404NotFound, AccountErrors.AccountNotFound, "No player has this account id.")
            : new AccountInfo(account.Id, account.DisplayName, account.Email, account.Username, account.SocialId, account.CustomId is not null,
                new DateTimeOffset(account.CreatedAt, TimeSpan.Zero));
    }

    public async Task<Outcome<UpdateDisplayNameResponse>> SetDisplayNameAsync(string accountId, UpdateDisplayNameRequest request)
    {
        if (!AccountRules.IsValidDisplayName(request.DisplayName))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidDisplayName, AccountRules.InvalidDisplayNameMessage);
        }
        // ExecuteSqlAsync sends the interpolated values as database parameters, so the name does
        // not become part of the SQL text. That holds only while the interpolated string is passed
        // directly.
        await writer.WriteAsync((db, ct) =>
            db.Database.ExecuteSqlAsync($"UPDATE accounts SET display_name = {request.DisplayName} WHERE id = {accountId}", ct));
        return new UpdateDisplayNameResponse(request.DisplayName);
    }

    /// <summary>Links the token's social account to this player; with force, takes it away from another player first.</summary>
    public async Task<Outcome<LinkSocialResponse>> LinkSocialAsync(string accountId, LinkSocialRequest request, CancellationToken cancellationToken)
    {
        var check = await signIn.CheckSocialAsync(request.AccessToken, cancellationToken);
        if (check.Failure is not null)
        {
            return check.Failure;
        }
        var person = check.Value!;
        // Fetched before the write starts, so the write does not wait on the provider's network.
        var friends = await social.GetFriendsAsync(request.AccessToken, cancellationToken);
        var link = await writer.WriteAsync(async (db, ct) =>
        {
            // Leaves out this account, so linking the id it already has finds no owner, needs no
            // force and simply refreshes the friends.
            var owner = await db.Accounts.AsNoTracking().Where(a => a.SocialId == person.Id && a.Id != accountId).Select(a => a.Id).FirstOrDefaultAsync(ct);
            if (owner is not null && !request.ForceLink)
            {
                return (Linked: false, PreviousOwner: owner);
            }
            if (owner is not null)
            {
                // The previous owner gives up the id before this account takes it, so two accounts
                // do not hold it at once. Its social friends go too, since they came with that
                // link.
                await db.Database.ExecuteSqlAsync($"UPDATE accounts SET social_id = NULL WHERE id = {owner}", ct);
                await db.Database.ExecuteSqlAsync($"DELETE FROM social_friends WHERE account_id = {owner}", ct);
            }
            await db.Database.ExecuteSqlAsync($"UPDATE accounts SET social_id = {person.Id} WHERE id = {accountId}", ct);
            await SocialFriendsSnapshot.ReplaceAsync(db, accountId, friends);
            return (Linked: true, PreviousOwner: owner);
        });
        if (!link.Linked)
        {
            return new Failure(StatusCodes.Status409Conflict, AccountErrors.SocialAccountLinkedElsewhere,
                "This social account is already linked to another player.");
        }
        if (link.PreviousOwner is not null)
        {
            logger.SocialLinkMoved(link.PreviousOwner, accountId);
        }
        // Runs only after a stored link. The social id is passed along because players who have it
        // among their social friends are affected as well as this account.
        await friendships.SocialLinkMovedAsync(accountId, person.Id);
        return new LinkSocialResponse(person.Id);
    }
}
