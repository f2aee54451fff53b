/*
 * Swaps an account's rows in social_friends for the given list, using parameterised SQL: one
 * delete, then one insert per distinct friend id.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Accounts.Social;

/// <summary>Stores the social friends the provider reported at sign-in or link, replacing the previous list.</summary>
internal static class SocialFriendsSnapshot
{
    public static async Task ReplaceAsync(ServerDbContext db, string accountId, IReadOnlyList<SocialPerson>? friends)
    {
        // Null means the friends could not be read, so the stored rows stay; an empty list goes on
        // and clears them.
        if (friends is null)
        {
            return;
        }
        await db.Database.ExecuteSqlAsync($"DELETE FROM social_friends WHERE account_id = {accountId}");
        foreach (var friend in friends.DistinctBy(f => f.Id))
        {
            await db.Database.ExecuteSqlAsync(
                $"INSERT INTO social_friends (account_id, social_id, social_name) VALUES ({accountId}, {friend.Id}, {friend.Name})");
        }
    }
}
