/*
 * Maps reading and writing of player records on one route, with the account id in the path. Both
 * handlers leave the work to UserDataService and turn its outcome into JSON or an error. Both need
 * a signed-in caller, but only the write is tied to the caller's own account and limited per
 * account.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Limits;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Data;

internal static class UserDataEndpoints
{
    public static void MapUserData(this IEndpointRouteBuilder app)
    {
        const string route = "/api/accounts/{accountId}/data";

        // Records are public by design: any signed-in player reads any record (opponents' names and pictures).
        app.MapGet(route, async (string accountId, UserDataService data) =>
        {
            var outcome = await data.GetAsync(accountId);
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, AccountsJson.Default.UserDataResponse);
        }).RequireAuthorization();

        app.MapPut(route, async (string accountId, HttpContext http, UserDataService data, DataLimits limits) =>
        {
            // Compared before the body is read, so a write to another player's record costs no
            // parsing. The comparison is exact, including case.
            if (accountId != http.User.AccountId())
            {
                return ApiError.Forbidden("You can only change your own player record.");
            }
            var body = await JsonBody.ReadAsync(http.Request, AccountsJson.Default.UpdateUserDataRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            var outcome = await data.UpdateAsync(accountId, body.Value!);
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, AccountsJson.Default.UpdateUserDataResponse);
        }).RequireAuthorization().LimitedPerAccount(AccountCall.PlayerDataWrite);
    }
}
