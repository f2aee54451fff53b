/*
 * Maps JSON routes over SocialSignIn and SocialUserStore. Each handler reads its body through
 * JsonBody, returns that reader's error as it is, and only then uses the value. The token route
 * signs in or creates a user, the users route only creates one, and the friends route takes its
 * user from the request's access token before it reads the body.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Social;

/// <summary>
/// JSON side of the stand-in: the token endpoint a game client calls with what the player typed, creating a
/// user without a token (a social account that does not play yet), and making two users friends.
/// </summary>
internal static class SocialTokenEndpoints
{
    public static void MapSocialTokens(this IEndpointRouteBuilder app)
    {
        app.MapPost(SocialStandInRoutes.Token, async (HttpRequest http, SocialSignIn signIn, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http, AccountsJson.Default.SocialTokenRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            var outcome = await signIn.SignInAsync(body.Value!.Email, body.Value.Password, body.Value.Name);
            // A Failure becomes its own error result; the token is serialized only when there is
            // none.
            return outcome.Failure?.ToResult() ?? Results.Json(outcome.Value, AccountsJson.Default.SocialTokenResponse);
        }).RequireRateLimiting(RateLimitPolicies.SignIn).CarriesSecrets();

        app.MapPost(SocialStandInRoutes.Users, async (HttpRequest http, SocialUserStore users, DataLimits limits) =>
        {
            var body = await JsonBody.ReadAsync(http, AccountsJson.Default.SocialTokenRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            var request = body.Value!;
            // The name is required here, unlike at sign-in, because this route only creates users.
            // The three checks share one message, so the answer does not say which of them failed.
            if (!AccountRules.IsValidEmail(request.Email) || !AccountRules.IsValidPassword(request.Password) || !SocialUserStore.IsValidName(request.Name))
            {
                return ApiError.BadRequest(AccountErrors.InvalidRequest,
                    $"Give a valid email address, a password of 6 to 100 characters and a name. {SocialUserStore.InvalidNameMessage}");
            }
            // This must come before CreateAsync, which does not fail on a taken address but
            // returns the user who holds it.
            if (await users.FindByEmailAsync(request.Email) is not null)
            {
                return ApiError.Conflict(AccountErrors.EmailInUse, "This email address is already registered.");
            }
            // No token is issued, so app_authorized stays false and friends see this user among
            // those who do not play yet, until a first sign-in.
            var user = await users.CreateAsync(request.Email, request.Password, request.Name!);
            return Results.Json(new SocialUserCreated(user.Id), AccountsJson.Default.SocialUserCreated, statusCode: StatusCodes.Status201Created);
        }).RequireRateLimiting(RateLimitPolicies.Registration);

        // Stand-in administration of the social graph: the token's user befriends the user with the given e-mail.
        app.MapPost(SocialStandInRoutes.GraphBase + "/me/friends", async (HttpContext http, SocialUserStore users, DataLimits limits) =>
        {
            var user = await GraphEndpoints.SignedInAsync(http, users);
            if (user is null)
            {
                return GraphEndpoints.InvalidToken();
            }
            var body = await JsonBody.ReadAsync(http.Request, AccountsJson.Default.SocialFriendRequest, limits.MaxRequestBodyBytes);
            if (body.Error is not null)
            {
                return body.Error;
            }
            // An invalid address skips the query and ends in the same 404 as an unknown one, or as
            // the user's own.
            var friend = AccountRules.IsValidEmail(body.Value!.Email) ? await users.FindByEmailAsync(body.Value.Email) : null;
            if (friend is null || friend.Id == user.Id)
            {
                return GraphEndpoints.Error(StatusCodes.Status404NotFound, "No other user has this email address.", 803);
            }
            // Befriending the same user again also answers success, as the store ignores rows that
            // already exist.
            await users.BefriendAsync(user.Id, friend.Id);
            return Results.Json(new { success = true });
        });
    }
}
