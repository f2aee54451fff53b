/*
 * Serves the password-reset page on one path. GET checks the token from the link and shows the
 * form; POST checks the new password and then hands it to RecoveryService with the token. The
 * token travels in a hidden form field, so nothing is kept here between the two requests. A
 * rejected password brings the form back while the token is still usable, and otherwise the Spent
 * page.
 */
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Recovery;

/// <summary>The page that the recovery e-mail links to: GET shows the form, POST sets the new password.</summary>
internal static class ResetPageEndpoints
{
    private const string Title = "Reset your Tamblor password";

    public static void MapResetPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(RecoveryService.ResetPath, async (HttpContext context, RecoveryService recovery) =>
        {
            string? token = context.Request.Query["token"];
            // A link without a token gives null, so IsUsableAsync has to answer false for null
            // before Form may take token!. The check must also leave the token usable, because the
            // form posts the same one back.
            return await recovery.IsUsableAsync(token)
                ? HtmlPage.Render(context, Title, Form(token!, null))
                : Spent(context);
        });

        app.MapPost(RecoveryService.ResetPath, async (HttpContext context, RecoveryService recovery) =>
        {
            var (form, problem) = await FormBody.ReadAsync(context);
            if (form is null)
            {
                return HtmlPage.Render(context, Title, $"<p class=\"error\">{HtmlPage.Encode(problem)}</p>", StatusCodes.Status400BadRequest);
            }
            string token = form["token"].ToString();
            string password = form["password"].ToString();
            if (!AccountRules.IsValidPassword(password))
            {
                return await FormAgain(context, recovery, token, AccountRules.InvalidPasswordMessage);
            }
            // A missing field reads as an empty string, so a post without "confirm" fails here for
            // any non-empty password.
            if (password != form["confirm"].ToString())
            {
                return await FormAgain(context, recovery, token, "The two passwords are not the same.");
            }
            // The token is judged here again: if it expired while the form was open, ResetAsync
            // answers false and the player gets the Spent page.
            return await recovery.ResetAsync(token, password)
                ? HtmlPage.Render(context, "Password changed", "<p>Your new password is set. Sign in to Tamblor with it.</p>")
                : Spent(context);
        }).RequireRateLimiting(RateLimitPolicies.Recovery);
    }

    /// <summary>
    /// Checks the token first, so that a typing mistake on a dead link does not lead to a form that
    /// can no longer succeed.
    /// </summary>
    private static async Task<IResult> FormAgain(HttpContext context, RecoveryService recovery, string token, string error) =>
        await recovery.IsUsableAsync(token)
            ? HtmlPage.Render(context, Title, Form(token, error), StatusCodes.Status400BadRequest)
            : Spent(context);

    private static IResult Spent(HttpContext context) => HtmlPage.Render(
        context,
        "Link no longer valid",
        "<p class=\"error\">This reset link has expired or was already used. Ask for a new one from the game's sign-in screen.</p>",
        StatusCodes.Status400BadRequest);

    /// <summary>
    /// The token comes from the request, so it must stay encoded inside the attribute.
    /// </summary>
    private static string Form(string token, string? error) => $"""
        {(error is null ? "" : $"<p class=\"error\">{HtmlPage.Encode(error)}</p>")}
        <form method="post" action="{RecoveryService.ResetPath}">
        <input type="hidden" name="token" value="{HtmlPage.Encode(token)}">
        <label for="password">New password (at least {AccountRules.MinPasswordLength} characters)</label>
        <input id="password" name="password" type="password" autocomplete="new-password" required minlength="{AccountRules.MinPasswordLength}" maxlength="{AccountRules.MaxPasswordLength}">
        <label for="confirm">New password again</label>
        <input id="confirm" name="confirm" type="password" autocomplete="new-password" required>
        <button type="submit">Set new password</button>
        </form>
        """;
}
