/*
 * Serves the sign-in form on GET and takes its post on the same route. The GET checks the redirect
 * address and hands it, with the state, to the form's hidden fields; the POST reads both back,
 * checks the address again and leaves the account work to SocialSignIn. A failure renders the form
 * once more with its message and status. A success redirects with the token in the fragment, or
 * shows the token when no redirect was given.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Social;

/// <summary>
/// The stand-in's sign-in page. With a loopback redirect_uri (a desktop client listening on this machine) the
/// token is handed back in the redirect's fragment, as in the OAuth implicit flow; otherwise the page shows it.
/// Other redirect addresses are refused so that no token can be sent to a stranger.
/// </summary>
internal static class SocialLoginPage
{
    private const string Title = "Sign in to the social network";

    public static void MapSocialLoginPage(this IEndpointRouteBuilder app)
    {
        app.MapGet(SocialStandInRoutes.LoginPage, (HttpContext http) =>
        {
            string? redirect = http.Request.Query["redirect_uri"];
            string? state = http.Request.Query["state"];
            // Only a missing redirect_uri means no redirect here; an empty one is not an absolute
            // address and gets the 400.
            return redirect is not null && !IsLoopback(redirect)
                ? HtmlPage.Render(http, Title, "<p class=\"error\">The redirect address must be on this machine (loopback).</p>", StatusCodes.Status400BadRequest)
                : HtmlPage.Render(http, Title, Form(redirect, state, null));
        });

        app.MapPost(SocialStandInRoutes.LoginPage, async (HttpContext http, SocialSignIn signIn) =>
        {
            var (form, problem) = await FormBody.ReadAsync(http);
            if (form is null)
            {
                return HtmlPage.Render(http, Title, $"<p class=\"error\">{HtmlPage.Encode(problem)}</p>", StatusCodes.Status400BadRequest);
            }
            string? redirect = form["redirect_uri"];
            string? state = form["state"];
            // The check is repeated because the hidden field comes from the browser and may differ
            // from what the GET saw. Empty counts as no redirect, since the form posts the field
            // even when the GET had no address.
            if (!string.IsNullOrEmpty(redirect) && !IsLoopback(redirect))
            {
                return HtmlPage.Render(http, Title, "<p class=\"error\">The redirect address must be on this machine (loopback).</p>", StatusCodes.Status400BadRequest);
            }
            var outcome = await signIn.SignInAsync(form["email"], form["password"], form["name"]);
            if (outcome.Failure is not null)
            {
                return HtmlPage.Render(http, Title, Form(redirect, state, outcome.Failure.Message), outcome.Failure.Status);
            }
            var token = outcome.Value!;
            if (!string.IsNullOrEmpty(redirect))
            {
                // Values are escaped so that a & or = inside one cannot start a new parameter: a
                // state of "a b&c" is sent as state=a%20b%26c. Setting Fragment replaces any
                // fragment the address already had.
                var fragment = $"access_token={Uri.EscapeDataString(token.AccessToken)}&user_id={Uri.EscapeDataString(token.UserId)}&expires_in={token.ExpiresIn}"
                    + (string.IsNullOrEmpty(state) ? "" : $"&state={Uri.EscapeDataString(state)}");
                // AbsoluteUri keeps the escapes (a space in state stays %20) and escapes non-ASCII, as a header must be.
                return Results.Redirect(new UriBuilder(redirect) { Fragment = fragment }.Uri.AbsoluteUri);
            }
            return HtmlPage.Render(http, "Signed in", $"""
                <p>You are signed in as user {HtmlPage.Encode(token.UserId)}. Give the game this access token:</p>
                <p class="token">{HtmlPage.Encode(token.AccessToken)}</p>
                """);
        }).RequireRateLimiting(RateLimitPolicies.SignIn).CarriesSecrets();
    }

    private static bool IsLoopback(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https" && uri.IsLoopback && string.IsNullOrEmpty(uri.UserInfo);

    /// <summary>
    /// Redirect, state and error are encoded because they can hold outside text. Email, password
    /// and name are not filled in again after a failure.
    /// </summary>
    private static string Form(string? redirect, string? state, string? error) => $"""
        {(error is null ? "" : $"<p class=\"error\">{HtmlPage.Encode(error)}</p>")}
        <p>Signing in for the first time creates your social account.</p>
        <form method="post" action="{SocialStandInRoutes.LoginPage}">
        <input type="hidden" name="redirect_uri" value="{HtmlPage.Encode(redirect)}">
        <input type="hidden" name="state" value="{HtmlPage.Encode(state)}">
        <label for="name">Name (for a new account)</label>
        <input id="name" name="name" autocomplete="name" maxlength="{SocialUserStore.MaxNameLength}">
        <label for="email">Email</label>
        <input id="email" name="email" type="email" autocomplete="email" required>
        <label for="password">Password</label>
        <input id="password" name="password" type="password" autocomplete="current-password" required>
        <button type="submit">Sign in</button>
        </form>
        """;
}
