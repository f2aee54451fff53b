/*
 * Turns an email, a password and an optional name into an access token, or into a Failure that
 * carries the status and message for the caller to render. The format checks run before any query;
 * then SocialUserStore finds, verifies or creates the user and issues the token.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts;
using Tamblor.Server.Hosting;

namespace Tamblor.Server.Social;

/// <summary>Checks what a player typed at the stand-in and answers a token, shared by the JSON endpoint and the page.</summary>
internal sealed class SocialSignIn(SocialUserStore users, ILogger<SocialSignIn> logger)
{
    public static readonly IReadOnlyList<string> GrantedScopes = ["public_profile", "email"];

    public async Task<Outcome<SocialTokenResponse>> SignInAsync(string? email, string? password, string? name)
    {
        if (!AccountRules.IsValidEmail(email))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidEmail, AccountRules.InvalidEmailMessage);
        }
        if (!AccountRules.IsValidPassword(password))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidPassword, AccountRules.InvalidPasswordMessage);
        }
        // Looked up first because only a new account needs a name: an existing user may leave it
        // out. The result also tells the log whether the user is new.
        var existing = await users.FindByEmailAsync(email!);
        if (existing is null && !SocialUserStore.IsValidName(name))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidRequest,
                $"Give your name to create the social account. {SocialUserStore.InvalidNameMessage}");
        }
        var user = await users.SignInOrCreateAsync(email!, password!, name);
        // Null means that the password did not match the stored hash.
        if (user is null)
        {
            return new Failure(StatusCodes.Status401Unauthorized, AccountErrors.InvalidCredentials, "Invalid email address or password.");
        }
        var (token, lifetime) = await users.IssueTokenAsync(user.Id);
        logger.TokenIssued(user.Id, existing is null);
        return new SocialTokenResponse(token, user.Id, (long)lifetime.TotalSeconds, GrantedScopes);
    }
}
