/*
 * Maps the store's HTTP routes to StoreCatalogue and PurchaseService, and requires a signed-in
 * caller on all of them. The purchase handlers take the account id from the signed-in user, not
 * from the body or the query, so a request cannot name another account. Where the service returns
 * an outcome, its Failure becomes the response if there is one, and otherwise its Value is sent as
 * JSON.
 */
using Tamblor.Protocol.Store;
using Tamblor.Server.Accounts;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Store;

internal static class StoreEndpoints
{
    public static void MapStore(this IEndpointRouteBuilder app)
    {
        app.MapGet(StoreRoutes.Products, (StoreCatalogue catalogue) =>
            Results.Json(new ProductsResponse(catalogue.All), StoreJson.Default.ProductsResponse)).RequireAuthorization();

        app.MapPost(StoreRoutes.Purchases, async (HttpContext http, PurchaseService purchases, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, StoreJson.Default.StartPurchaseRequest, limits.MaxRequestBodyBytes);
            // An unreadable body ends the request here, before the service is called; past this
            // point body.Value is used as present.
            if (body.Error is not null)
            {
                return body.Error;
            }
            var outcome = await purchases.StartAsync(http.User.AccountId(), body.Value!);
            return outcome.Failure?.ToResult()
                ?? Results.Json(outcome.Value, StoreJson.Default.StartPurchaseResponse, statusCode: StatusCodes.Status201Created);
        }).RequireAuthorization().CarriesSecrets();

        app.MapGet(StoreRoutes.Pending, async (HttpContext http, PurchaseService purchases) =>
            Results.Json(await purchases.PendingAsync(http.User.AccountId()), StoreJson.Default.PendingPurchasesResponse)).RequireAuthorization().CarriesSecrets();

        app.MapGet(StoreRoutes.Status, async (HttpContext http, PurchaseService purchases) =>
        {
            // The query parameter is not checked here, so a request without it still reaches
            // StatusAsync, which has to answer it.
            var outcome = await purchases.StatusAsync(http.User.AccountId(), http.Request.Query[StoreRoutes.PurchaseParameter]);
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, StoreJson.Default.PurchaseStatus);
        }).RequireAuthorization().CarriesSecrets();

        app.MapPost(StoreRoutes.Consume, async (HttpContext http, PurchaseService purchases, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, StoreJson.Default.ConsumeRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            var outcome = await purchases.ConsumeAsync(http.User.AccountId(), body.Value!);
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, StoreJson.Default.ConsumeResponse);
        }).RequireAuthorization();
    }
}
