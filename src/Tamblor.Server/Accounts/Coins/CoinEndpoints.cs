/*
 * Maps the POST by which a signed-in player's game sends a coin change, and turns the outcome of
 * CoinChangeService into JSON or an error.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Limits;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Coins;

internal static class CoinEndpoints
{
    public static void MapCoins(this IEndpointRouteBuilder app) =>
        app.MapPost(AccountRoutes.Coins, async (HttpContext http, CoinChangeService coins, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, AccountsJson.Default.CoinChangeRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            // The account comes from the session, not the body, so a caller changes only its own
            // coins.
            var outcome = await coins.ApplyAsync(http.User.AccountId(), body.Value!);
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, AccountsJson.Default.CoinChangeResponse);
        }).RequireAuthorization().LimitedPerAccount(AccountCall.PlayerDataWrite);
}
