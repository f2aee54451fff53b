/*
 * Maps the HTTP routes of a player's block list: GET reads it, POST adds to it and DELETE removes
 * from it, each for authorized callers only. The acting account comes from the signed-in user, not
 * from body or path, so callers change only their own list. BlockService returns null for success,
 * answered with 204, or a Failure that becomes the response.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Blocks;

internal static class BlockEndpoints
{
    public static void MapBlocks(this IEndpointRouteBuilder app)
    {
        app.MapGet(AccountRoutes.Blocked, async (HttpContext http, BlockService blocks) =>
            Results.Json(await blocks.ListAsync(http.User.AccountId()), AccountsJson.Default.BlockedResponse))
            .RequireAuthorization();

        app.MapPost(AccountRoutes.Blocked, async (HttpContext http, BlockService blocks, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, AccountsJson.Default.BlockRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            // A missing or empty account id in the body is not checked here; BlockAsync answers it
            // with 404.
            var failure = await blocks.BlockAsync(http.User.AccountId(), body.Value!.AccountId);
            return failure?.ToResult() ?? Results.NoContent();
        }).RequireAuthorization();

        app.MapDelete(AccountRoutes.Blocked + "/{accountId}", async (string accountId, HttpContext http, BlockService blocks) =>
        {
            var failure = await blocks.UnblockAsync(http.User.AccountId(), accountId);
            return failure?.ToResult() ?? Results.NoContent();
        }).RequireAuthorization();
    }
}
