/*
 * Maps listing, adding and removing friends, always for the signed-in account, which is taken from
 * the session. FriendService does the work; its add and remove answer null on success, which
 * becomes 204, or a Failure, which becomes the error response. Only adding is counted against a
 * limit here, through the account's grain.
 */
using System.Globalization;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;
using Tamblor.Server.Realtime;
using Tamblor.Server.Realtime.Limits;

namespace Tamblor.Server.Accounts.Friends;

internal static class FriendEndpoints
{
    public static void MapFriends(this IEndpointRouteBuilder app)
    {
        app.MapGet(AccountRoutes.Friends, async (HttpContext http, FriendService friends) =>
            Results.Json(await friends.ListAsync(http.User.AccountId()), AccountsJson.Default.FriendsResponse))
            .RequireAuthorization();

        app.MapPost(AccountRoutes.Friends, async (HttpContext http, FriendService friends, DataLimits limits, AccountLimits accountLimits, RealtimeSettings realtime) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, AccountsJson.Default.AddFriendRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            // An unreadable body has already been answered, so it uses up none of the account's
            // requests.
            var accountId = http.User.AccountId();
            // Counted on every server together, like the account's other sends.
            var grant = await accountLimits.Grain(accountId).Grant(SendLimit.FriendRequests, 1);
            // The token is asked for before AddAsync, so an attempt that AddAsync then refuses
            // counts too. Without a token nothing is added, and the grant's Remaining tells the
            // caller how long to wait.
            if (grant.Tokens == 0)
            {
                return new Failure(StatusCodes.Status429TooManyRequests, AccountErrors.TooManyRequests,
                    string.Create(CultureInfo.InvariantCulture, $"You can add at most {realtime.MaxFriendRequestsPerMinute} friends a minute. Please try again later."),
                    RetryAfter: grant.Remaining).ToResult();
            }
            var failure = await friends.AddAsync(accountId, body.Value!.FriendAccountId);
            return failure?.ToResult() ?? Results.NoContent();
        }).RequireAuthorization();

        app.MapDelete(AccountRoutes.Friends + "/{friendAccountId}", async (string friendAccountId, HttpContext http, FriendService friends) =>
        {
            var failure = await friends.RemoveAsync(http.User.AccountId(), friendAccountId);
            return failure?.ToResult() ?? Results.NoContent();
        }).RequireAuthorization();
    }
}
