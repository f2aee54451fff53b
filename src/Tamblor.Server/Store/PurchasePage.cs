/*
 * Serves the two halves of one route: GET shows a purchase with its price and two buttons, POST
 * takes the button pressed. GET only reads, through PurchaseService.FindAsync, so opening or
 * reloading the link decides nothing. POST hands the answer to PurchaseService.DecideAsync, which
 * checks state and expiry again as it writes, so a form left open too long is refused there. The
 * page keeps nothing between the two requests; the hidden id field links them.
 */
using System.Globalization;
using Tamblor.Protocol.Store;
using Tamblor.Server.Hosting;
using Tamblor.Server.Store.Entities;

namespace Tamblor.Server.Store;

/// <summary>
/// The page the player confirms a purchase in, outside the game: what is bought, for how much, confirm or cancel.
/// The game can start a purchase but only this page, where the player sees the price, can agree to it.
/// </summary>
internal static class PurchasePage
{
    private const string Title = "Confirm your purchase";

    public static void MapPurchasePage(this IEndpointRouteBuilder app)
    {
        // A missing or malformed id makes FindAsync answer null, so it gets the same 404 page as
        // an id with no row.
        app.MapGet(StoreRoutes.ConfirmPage, async (HttpContext http, PurchaseService purchases, TimeProvider clock) =>
            await purchases.FindAsync(http.Request.Query[StoreRoutes.PurchaseParameter]) is { } purchase
                ? Show(http, purchase, clock.GetUtcNow().UtcDateTime)
                : Unknown(http));

        app.MapPost(StoreRoutes.ConfirmPage, async (HttpContext http, PurchaseService purchases) =>
        {
            var (form, problem) = await FormBody.ReadAsync(http);
            if (form is null)
            {
                return HtmlPage.Render(http, Title, $"<p class=\"error\">{HtmlPage.Encode(problem)}</p>", StatusCodes.Status400BadRequest);
            }
            string? decision = form["decision"];
            // Matches the button values in Show exactly, case included. A missing field is null
            // and is refused here too, so the comparison passed to DecideAsync can read anything
            // other than "confirm" as a cancel.
            if (decision is not ("confirm" or "cancel"))
            {
                return HtmlPage.Render(http, Title, "<p class=\"error\">Choose Confirm or Cancel on the page.</p>", StatusCodes.Status400BadRequest);
            }
            var outcome = await purchases.DecideAsync(form[StoreRoutes.PurchaseParameter], decision == "confirm");
            if (outcome.Failure is { } failure)
            {
                // Failures other than 404 keep their own status and text, such as the 409 for a
                // purchase already decided or expired.
                return failure.Status == StatusCodes.Status404NotFound
                    ? Unknown(http)
                    : HtmlPage.Render(http, Title, $"<p class=\"error\">{HtmlPage.Encode(failure.Message)}</p>", failure.Status);
            }
            var done = outcome.Value!;
            return done.State == PurchaseState.Confirmed
                ? HtmlPage.Render(http, "Purchase confirmed", $"<p>{Describe(done)} is yours. Go back to the game: the coins are added there.</p>")
                : HtmlPage.Render(http, "Purchase cancelled", "<p>Nothing was charged. You can close this page.</p>");
        }).CarriesSecrets();
    }

    private static IResult Show(HttpContext http, Purchase purchase, DateTime now)
    {
        // The expiry instant itself counts as expired, matching the strict expires_at > now in
        // DecideAsync: at exactly ExpiresAt no buttons are shown and no answer would be taken.
        if (purchase.State != PurchaseState.Awaiting || purchase.ExpiresAt <= now)
        {
            // Awaiting gets here only when expired. The last arm covers both Confirmed and
            // Consumed.
            var state = purchase.State switch
            {
                PurchaseState.Awaiting => "This purchase waited too long and has expired. Start it again in the game.",
                PurchaseState.Cancelled => "This purchase was cancelled.",
                _ => "This purchase was already confirmed.",
            };
            return HtmlPage.Render(http, Title, $"<p>{HtmlPage.Encode(state)}</p>");
        }
        // Describe returns finished markup and goes in as it is; the other purchase values are
        // encoded here. The browser sends only the pressed button's value as the decision field.
        var body = $"""
            <p>{Describe(purchase)}</p>
            <p style="font-size: 28px; text-align: center;">{HtmlPage.Encode(purchase.Price)}</p>
            <p>For the Tamblor account {HtmlPage.Encode(purchase.AccountId)}.</p>
            <form method="post" action="{StoreRoutes.ConfirmPage}">
            <input type="hidden" name="{StoreRoutes.PurchaseParameter}" value="{HtmlPage.Encode(purchase.Id)}">
            <button type="submit" name="decision" value="confirm">Confirm</button>
            <button type="submit" name="decision" value="cancel" style="background: #777;">Cancel</button>
            </form>
            """;
        return HtmlPage.Render(http, Title, body);
    }

    /// <summary>
    /// Returns HTML, so callers must not encode it again. 12500 becomes "12,500" and then "12 500";
    /// the invariant culture guarantees the comma that Replace looks for.
    /// </summary>
    private static string Describe(Purchase purchase) =>
        $"<b>{purchase.Coins.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ')} coins</b> ({HtmlPage.Encode(purchase.ProductId)})";

    private static IResult Unknown(HttpContext http) =>
        HtmlPage.Render(http, Title, "<p class=\"error\">This purchase is not known. Start it again in the game.</p>", StatusCodes.Status404NotFound);
}
