/*
 * Maps two authorised HTTP routes onto AdService: a GET that serves an advert of the kind in the
 * path, and a POST that redeems a view token. The account id comes from the signed-in user, not
 * from the request. Each handler answers with the outcome's failure if there is one, otherwise
 * with its value as JSON.
 */
using Tamblor.Protocol.Ads;
using Tamblor.Server.Accounts;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Ads;

internal static class AdEndpoints
{
    public static void MapAds(this IEndpointRouteBuilder app)
    {
        app.MapGet(AdRoutes.Creative + "/{kind}", async (string kind, HttpContext http, AdService ads) =>
        {
            var outcome = await ads.CreativeAsync(http.User.AccountId(), kind, http.Request.Query[AdRoutes.UnitParameter]);
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, AdsJson.Default.AdCreative);
        }).RequireAuthorization().CarriesSecrets();

        app.MapPost(AdRoutes.Rewards, async (HttpContext http, AdService ads, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, AdsJson.Default.RedeemRewardRequest, limits.MaxRequestBodyBytes);
            // Once Error is ruled out, the handler relies on Value being present.
            if (body.Error is not null)
            {
                return body.Error;
            }
            var outcome = await ads.RedeemAsync(http.User.AccountId(), body.Value!);
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, AdsJson.Default.RedeemRewardResponse);
        }).RequireAuthorization();
    }
}
