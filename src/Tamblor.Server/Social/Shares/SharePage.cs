/*
 * Shows a pending link share to the player and passes the answer to the grain that holds it. The
 * GET finds the share by the id in the query string and draws a form; the POST reads that form and
 * calls Decide on the ISharesGrain of the user named in the id. Each handler renders whatever
 * state the grain returns, so reloads and repeated answers need no handling of their own. The user
 * comes from the share id, as neither handler reads an access token.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Social.Shares;

/// <summary>
/// The page where the player sees the link and its title and posts it or cancels. Like the network it stands in
/// for, the game learns the post's id only when the player lets it see the post.
/// </summary>
internal static class SharePage
{
    private const string PageTitle = "Share a link";

    public static void MapSharePage(this IEndpointRouteBuilder app)
    {
        app.MapGet(SocialStandInRoutes.SharePage, async (HttpContext http, IGrainFactory grains) =>
        {
            // A missing parameter becomes null, which Split accepts, so opening the page without
            // an id leads to the 404 answer.
            string? id = http.Request.Query[SocialStandInRoutes.ShareParameter];
            return await FindAsync(grains, id) is { } share ? Show(http, share) : Unknown(http);
        });

        app.MapPost(SocialStandInRoutes.SharePage, async (HttpContext http, IGrainFactory grains) =>
        {
            var (form, problem) = await FormBody.ReadAsync(http);
            if (form is null)
            {
                return HtmlPage.Render(http, PageTitle, $"<p class=\"error\">{HtmlPage.Encode(problem)}</p>", StatusCodes.Status400BadRequest);
            }
            // This must be exactly "post" or "cancel". Without the check, any other text would
            // reach Decide as post = false and cancel the share.
            string? decision = form["decision"];
            if (decision is not ("post" or "cancel"))
            {
                return HtmlPage.Render(http, PageTitle, "<p class=\"error\">Choose Post or Cancel on the page.</p>", StatusCodes.Status400BadRequest);
            }
            if (ConfirmationId.Split(form[SocialStandInRoutes.ShareParameter]) is not { } parts)
            {
                return Unknown(http);
            }
            // A browser sends "on" for a ticked box that has no value attribute and leaves the
            // field out otherwise, so a missing field means the game may not see the post.
            var share = await grains.GetGrain<ISharesGrain>(parts.UserId).Decide(parts.Token, decision == "post", form["show_post"] == "on");
            // A share that is no longer pending keeps its state, so pressing Cancel after it was
            // posted still answers "Posted".
            return share?.State switch
            {
                null => Unknown(http),
                LinkShareState.Posted => HtmlPage.Render(http, "Posted", "<p>The link is on your timeline. Go back to the game.</p>"),
                LinkShareState.Cancelled => HtmlPage.Render(http, "Not posted", "<p>Nothing was posted. You can close this page.</p>"),
                _ => HtmlPage.Render(http, PageTitle, "<p>This share waited too long and has expired. Share again from the game.</p>"),
            };
        });
    }

    /// <summary>
    /// For the id "42.abc" this asks the grain of user 42 for token "abc". An id without both
    /// halves gives null and no grain is called.
    /// </summary>
    private static async Task<LinkShare?> FindAsync(IGrainFactory grains, string? id) =>
        ConfirmationId.Split(id) is { } parts ? await grains.GetGrain<ISharesGrain>(parts.UserId).Find(parts.Token) : null;

    private static IResult Show(HttpContext http, LinkShare share)
    {
        if (share.State != LinkShareState.Pending)
        {
            // Pending is already excluded, so the last arm stands for Expired. A new state would
            // also fall into it and be shown as expired.
            var state = share.State switch
            {
                LinkShareState.Posted => "This link was already posted.",
                LinkShareState.Cancelled => "This share was cancelled.",
                _ => "This share waited too long and has expired. Share again from the game.",
            };
            return HtmlPage.Render(http, PageTitle, $"<p>{HtmlPage.Encode(state)}</p>");
        }
        // Title, description and link came from the game's request, so they are encoded before
        // they enter the markup. The checkbox must keep its name and stay without a value, since
        // the POST compares show_post with "on".
        var body = $"""
            <p style="font-size: 22px;"><b>{HtmlPage.Encode(share.Title)}</b></p>
            <p>{HtmlPage.Encode(share.Description)}</p>
            <p style="word-break: break-all;">{HtmlPage.Encode(share.Link)}</p>
            <form method="post" action="{SocialStandInRoutes.SharePage}">
            <input type="hidden" name="{SocialStandInRoutes.ShareParameter}" value="{HtmlPage.Encode(share.Id)}">
            <p><label><input type="checkbox" name="show_post"> Let the game see this post</label></p>
            <button type="submit" name="decision" value="post">Post</button>
            <button type="submit" name="decision" value="cancel" style="background: #777;">Cancel</button>
            </form>
            """;
        return HtmlPage.Render(http, PageTitle, body);
    }

    /// <summary>
    /// Used for malformed ids and unknown tokens alike, with status 404. An expired share that the
    /// grain still holds gets its own message instead.
    /// </summary>
    private static IResult Unknown(HttpContext http) =>
        HtmlPage.Render(http, PageTitle, "<p class=\"error\">This share is not known. Share again from the game.</p>", StatusCodes.Status404NotFound);
}
