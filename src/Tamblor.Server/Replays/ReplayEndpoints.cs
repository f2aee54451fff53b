/*
 * Serves a signed-in player's replay list and single replays over HTTP, taking the account id from
 * the authenticated user and leaving lookup and access checks to ReplayService.
 */
using Tamblor.Protocol.Replays;
using Tamblor.Server.Accounts.Sessions;

namespace Tamblor.Server.Replays;

internal static class ReplayEndpoints
{
    public static void MapReplays(this IEndpointRouteBuilder app)
    {
        app.MapGet(ReplayRoutes.List, async (HttpContext http, ReplayService replays) =>
            Results.Json(await replays.ListAsync(http.User.AccountId()), ReplaysJson.Default.ReplayListResponse)).RequireAuthorization();

        app.MapGet(ReplayRoutes.One, async (string id, HttpContext http, ReplayService replays) =>
        {
            var outcome = await replays.GetAsync(http.User.AccountId(), id);
            // A failure turns into its own HTTP result; the value is read only when there is none.
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, ReplaysJson.Default.ReplayResponse);
        }).RequireAuthorization();
    }
}
