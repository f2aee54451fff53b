/*
 * Maps the HTTP calls for signing in, registering and signing out. The sign-in and registration
 * handlers read a size-limited JSON body, pass it to SignInService and turn the Outcome into a
 * response through Answer. Sign-out instead works from the claims of the authenticated request and
 * goes straight to SessionStore.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.SignIn;

internal static class SignInEndpoints
{
    public static void MapSignIn(this IEndpointRouteBuilder app)
    {
        app.MapPost(AccountRoutes.LoginWithCustomId, async (HttpRequest http, SignInService signIn, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http, AccountsJson.Default.CustomIdLoginRequest, limits.MaxRequestBodyBytes);
            // A body that could not be read is answered at once and the service is not called;
            // body.Value! relies on Error being null.
            return body.Error ?? Answer(await signIn.LoginWithCustomIdAsync(body.Value!));
        }).RequireRateLimiting(RateLimitPolicies.SignIn).CarriesSecrets();

        app.MapPost(AccountRoutes.LoginWithEmail, async (HttpRequest http, SignInService signIn, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http, AccountsJson.Default.EmailLoginRequest, limits.MaxRequestBodyBytes);
            return body.Error ?? Answer(await signIn.LoginWithEmailAsync(body.Value!));
        }).RequireRateLimiting(RateLimitPolicies.SignIn).CarriesSecrets();

        app.MapPost(AccountRoutes.LoginWithSocial, async (HttpRequest http, SignInService signIn, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http, AccountsJson.Default.SocialLoginRequest, limits.MaxRequestBodyBytes);
            // Passes on the request's abort token, so a client that hangs up cancels the calls to
            // the social provider.
            return body.Error ?? Answer(await signIn.LoginWithSocialAsync(body.Value!, http.HttpContext.RequestAborted));
        }).RequireRateLimiting(RateLimitPolicies.SignIn).CarriesSecrets();

        app.MapPost(AccountRoutes.Register, async (HttpRequest http, SignInService signIn, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http, AccountsJson.Default.RegisterRequest, limits.MaxRequestBodyBytes);
            return body.Error ?? Answer(await signIn.RegisterAsync(body.Value!));
        }).RequireRateLimiting(RateLimitPolicies.Registration).CarriesSecrets();

        app.MapPost(AccountRoutes.SignOut, async (HttpContext http, SessionStore sessions) =>
        {
            // Revokes just the ticket this request came with; the account's other sessions go on.
            // Both claims exist because the route requires authorization.
            await sessions.RevokeAsync(http.User.AccountId(), http.User.TicketHash());
            return Results.NoContent();
        }).RequireAuthorization();
    }

    /// <summary>
    /// A failure takes precedence; Value is read when there is none.
    /// </summary>
    private static IResult Answer(Outcome<LoginResponse> outcome) =>
        outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, AccountsJson.Default.LoginResponse);
}
