/*
 * Maps the HTTP routes for short links: create one, look it up, claim a referral through it, read
 * the credit history, and show the link as a web page. The handlers read the request and the
 * caller's account id, leave the rules to LinkService, and turn its Outcome into a response: the
 * failure if there is one, otherwise JSON. Creating, claiming and the history require an
 * authorized account; the lookup and the page add no such demand.
 */
using Tamblor.Protocol.Links;
using Tamblor.Server.Accounts;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Links;

internal static class LinkEndpoints
{
    public static void MapLinks(this IEndpointRouteBuilder app)
    {
        app.MapPost(LinkRoutes.Links, async (HttpContext http, LinkService links, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http.Request, LinksJson.Default.CreateLinkRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            var outcome = await links.CreateAsync(http.User.AccountId(), body.Value!);
            return outcome.Failure?.ToResult()
                ?? Results.Json(outcome.Value, LinksJson.Default.CreateLinkResponse, statusCode: StatusCodes.Status201Created);
        }).RequireAuthorization();

        app.MapGet(LinkRoutes.CreditHistory, async (HttpContext http, LinkService links) =>
        {
            var own = http.User.AccountId();
            string? identity = http.Request.Query["identity"];
            // The parameter can only confirm the caller: missing or empty is accepted, another
            // account's id gets a refusal, and the query below uses the caller's own id either
            // way.
            if (!string.IsNullOrEmpty(identity) && identity != own)
            {
                return ApiError.Forbidden("A credit history is shown only to its own account.");
            }
            return Results.Json(await links.HistoryAsync(own), LinksJson.Default.IReadOnlyListCreditHistoryEntry);
        }).RequireAuthorization();

        app.MapGet(LinkRoutes.Links + "/{code}", async (string code, LinkService links) =>
            await links.FindAsync(code) is { } link
                ? Results.Json(links.Describe(link), LinksJson.Default.LinkInfo)
                : ApiError.NotFound(LinkErrors.LinkNotFound, "This link is not known."));

        app.MapPost(LinkRoutes.Links + "/{code}/referral", async (string code, HttpContext http, LinkService links) =>
        {
            // RemoteIpAddress can be null; the referral is then stored without a claim address.
            var outcome = await links.ClaimAsync(http.User.AccountId(), code, http.Connection.RemoteIpAddress?.ToString());
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, LinksJson.Default.ReferralResponse);
        }).RequireAuthorization();

        // The page for people: an unknown code gets a readable HTML page with status 404, where
        // the JSON route above answers with an ApiError.
        app.MapGet(LinkRoutes.ShortPrefix + "{code}", async (string code, HttpContext http, LinkService links, LinkSettings settings) =>
            await links.FindAsync(code) is { } link
                ? LinkPage.Render(http, link, links.ShortAddress(link.Code), settings.DownloadAddress)
                : HtmlPage.Render(http, "Link not found", "<p class=\"error\">This link is not known. Ask for a new one.</p>", StatusCodes.Status404NotFound));
    }
}
