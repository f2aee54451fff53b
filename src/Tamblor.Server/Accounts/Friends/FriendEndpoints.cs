using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Friends;

internal static class FriendEndpoints
{
    public static void MapFriends(this IEndpointRouteBuilder app)
    {
        app.MapGet(AccountRoutes.Friends, async (HttpContext http, FriendService friends) =>
            Results.Json(await friends.ListAsync(http.User.AccountId()), AccountsJson.Default.FriendsResponse))
            .RequireAuthorization();

        app.MapPost(AccountRoutes.Friends, async (HttpContext http, FriendService friends, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, AccountsJson.Default.AddFriendRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            var failure = await friends.AddAsync(http.User.AccountId(), body.Value!.FriendAccountId);
            return failure?.ToResult() ?? Results.NoContent();
        }).RequireAuthorization();

        app.MapDelete(AccountRoutes.Friends + "/{friendAccountId}", async (string friendAccountId, HttpContext http, FriendService friends) =>
        {
            var failure = await friends.RemoveAsync(http.User.AccountId(), friendAccountId);
            return failure?.ToResult() ?? Results.NoContent();
        }).RequireAuthorization();
    }
}
