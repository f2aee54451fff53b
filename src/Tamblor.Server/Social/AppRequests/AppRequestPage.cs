/*
 * Serves the page where a player confirms an invitation: a GET shows it, and a POST on the same
 * path takes the answer. Both split the request id into a user id, which selects the
 * IAppRequestsGrain, and a token, which selects the request inside it. The page keeps no state:
 * the grain holds the request and decides whether an answer still counts, and the page words the
 * state that comes back. The id travels from the query string through a hidden form field to the
 * POST.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Social.AppRequests;

/// <summary>The page where the player sees whom the invitation goes to and what it says, and sends or cancels it.</summary>
internal static class AppRequestPage
{
    private const string Title = "Invite a friend";

    public static void MapAppRequestPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(SocialStandInRoutes.AppRequestPage, async (HttpContext http, IGrainFactory grains) =>
        {
            string? id = http.Request.Query[SocialStandInRoutes.AppRequestParameter];
            return await FindAsync(grains, id) is { } request ? Show(http, request) : Unknown(http);
        });

        app.MapPost(SocialStandInRoutes.AppRequestPage, async (HttpContext http, IGrainFactory grains) =>
        {
            var (form, problem) = await FormBody.ReadAsync(http);
            if (form is null)
            {
                return HtmlPage.Render(http, Title, $"<p class=\"error\">{HtmlPage.Encode(problem)}</p>", StatusCodes.Status400BadRequest);
            }
            string? decision = form["decision"];
            // A missing value is null and a repeated one is joined with a comma, as in
            // "send,cancel", so both end here and the grain is not called.
            if (decision is not ("send" or "cancel"))
            {
                return HtmlPage.Render(http, Title, "<p class=\"error\">Choose Send or Cancel on the page.</p>", StatusCodes.Status400BadRequest);
            }
            if (ConfirmationId.Split(form[SocialStandInRoutes.AppRequestParameter]) is not { } parts)
            {
                return Unknown(http);
            }
            // The result is the state after the call, not an echo of the button. Pressing Send on
            // an invitation already cancelled in another tab returns Cancelled, and the answer
            // below says so.
            var request = await grains.GetGrain<IAppRequestsGrain>(parts.UserId).Decide(parts.Token, decision == "send");
            return request?.State switch
            {
                null => Unknown(http),
                AppRequestState.Sent => HtmlPage.Render(http, "Invitation sent", $"<p>{HtmlPage.Encode(request.RecipientName)} is invited. Go back to the game.</p>"),
                AppRequestState.Cancelled => HtmlPage.Render(http, "Invitation cancelled", "<p>Nothing was sent. You can close this page.</p>"),
                _ => HtmlPage.Render(http, Title, "<p>This invitation waited too long and has expired. Send it again from the game.</p>"),
            };
        });
    }

    /// <summary>
    /// An id of the wrong form and a token the grain does not hold both give null, so the caller
    /// shows the same 404 for either.
    /// </summary>
    private static async Task<AppRequest?> FindAsync(IGrainFactory grains, string? id) =>
        ConfirmationId.Split(id) is { } parts ? await grains.GetGrain<IAppRequestsGrain>(parts.UserId).Find(parts.Token) : null;

    private static IResult Show(HttpContext http, AppRequest request)
    {
        // Find turns an overdue pending request into Expired as it reads it, so a request that
        // passes this test could still be answered at that moment.
        if (request.State != AppRequestState.Pending)
        {
            var state = request.State switch
            {
                AppRequestState.Sent => "This invitation was already sent.",
                AppRequestState.Cancelled => "This invitation was cancelled.",
                _ => "This invitation waited too long and has expired. Send it again from the game.",
            };
            return HtmlPage.Render(http, Title, $"<p>{HtmlPage.Encode(state)}</p>");
        }
        // The button values and the hidden field's name are what the POST handler reads, so change
        // them together. Name, message and id are encoded because they are placed into markup.
        var body = $"""
            <p>Send this invitation to <b>{HtmlPage.Encode(request.RecipientName)}</b>?</p>
            <p style="font-size: 22px; text-align: center;">“{HtmlPage.Encode(request.Message)}”</p>
            <form method="post" action="{SocialStandInRoutes.AppRequestPage}">
            <input type="hidden" name="{SocialStandInRoutes.AppRequestParameter}" value="{HtmlPage.Encode(request.Id)}">
            <button type="submit" name="decision" value="send">Send</button>
            <button type="submit" name="decision" value="cancel" style="background: #777;">Cancel</button>
            </form>
            """;
        return HtmlPage.Render(http, Title, body);
    }

    private static IResult Unknown(HttpContext http) =>
        HtmlPage.Render(http, Title, "<p class=\"error\">This invitation is not known. Send it again from the game.</p>", StatusCodes.Status404NotFound);
}
