/*
 * Maps the signed-in player's profile routes onto ProfileService: reading the account, changing
 * the display name and linking a social account. The account id is taken from the authenticated
 * user and not from the request body, so a caller acts on their own account. Both writes read a
 * size-limited JSON body first and stop at its error; the service's outcome then becomes its
 * failure's result or JSON.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Profile;

internal static class ProfileEndpoints
{
    public static void MapProfile(this IEndpointRouteBuilder app)
    {
        app.MapGet(AccountRoutes.Me, async (HttpContext http, ProfileService profile) =>
        {
            var outcome = await profile.GetAsync(http.User.AccountId());
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, AccountsJson.Default.AccountInfo);
        }).RequireAuthorization();

        app.MapPut(AccountRoutes.DisplayName, async (HttpContext http, ProfileService profile, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, AccountsJson.Default.UpdateDisplayNameRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            var outcome = await profile.SetDisplayNameAsync(http.User.AccountId(), body.Value!);
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, AccountsJson.Default.UpdateDisplayNameResponse);
        }).RequireAuthorization();

        app.MapPost(AccountRoutes.LinkSocial, async (HttpContext http, ProfileService profile, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, AccountsJson.Default.LinkSocialRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            // A client that hangs up cancels the calls to the social provider; the store write in
            // LinkSocialAsync is not given this token.
            var outcome = await profile.LinkSocialAsync(http.User.AccountId(), body.Value!, http.RequestAborted);
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, AccountsJson.Default.LinkSocialResponse);
        }).RequireAuthorization();
    }
}
