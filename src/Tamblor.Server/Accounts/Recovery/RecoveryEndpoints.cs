/*
 * Maps the route that requests a recovery e-mail, under the Recovery rate limit, together with the
 * reset page that the mailed link opens. The handler reads a size-limited body and answers 204
 * when RecoveryService.SendAsync reports no failure.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Recovery;

internal static class RecoveryEndpoints
{
    public static void MapRecovery(this IEndpointRouteBuilder app)
    {
        app.MapPost(AccountRoutes.SendRecoveryEmail, async (HttpRequest http, RecoveryService recovery, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http, AccountsJson.Default.RecoveryEmailRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            var failure = await recovery.SendAsync(body.Value!.Email, http.HttpContext.RequestAborted);
            return failure?.ToResult() ?? Results.NoContent();
        }).RequireRateLimiting(RateLimitPolicies.Recovery);

        app.MapResetPage();
    }
}
