/*
 * Maps the wheel's status and spin routes to WheelService, for signed-in accounts only. The
 * account id comes from the authenticated user, not from the request.
 */
using Tamblor.Protocol.Wheel;
using Tamblor.Server.Accounts;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Wheel;

internal static class WheelEndpoints
{
    public static void MapWheel(this IEndpointRouteBuilder app)
    {
        app.MapGet(WheelRoutes.Status, async (HttpContext http, WheelService wheel) =>
            Results.Json(await wheel.StatusAsync(http.User.AccountId()), WheelJson.Default.WheelStatusResponse)).RequireAuthorization();

        app.MapPost(WheelRoutes.Spins, async (HttpContext http, WheelService wheel, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, WheelJson.Default.SpinRequest, limits.MaxRequestBodyBytes);
            // A body that cannot be used ends here with its own error result, before a spin is
            // tried.
            if (body.Error is not null)
            {
                return body.Error;
            }
            var outcome = await wheel.SpinAsync(http.User.AccountId(), body.Value!);
            // A failure becomes its HTTP result; only without one is Value written.
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, WheelJson.Default.SpinResponse);
        }).RequireAuthorization();
    }
}
