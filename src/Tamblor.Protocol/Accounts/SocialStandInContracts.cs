namespace Tamblor.Protocol.Accounts;

/// <summary>
/// Sign-in at the server's social login stand-in: the social account is created on first use (Name is needed then).
/// </summary>
public sealed record SocialTokenRequest(string Email, string Password, string? Name = null);

public sealed record SocialTokenResponse(string AccessToken, string UserId, long ExpiresIn, IReadOnlyList<string> GrantedScopes);

/// <summary>Makes the token's user and the user with this e-mail friends of each other.</summary>
public sealed record SocialFriendRequest(string Email);

/// <summary>Answer of creating a social user without signing in to the game.</summary>
public sealed record SocialUserCreated(string Id);

public static class SocialStandInRoutes
{
    public const string LoginPage = "/social/login";
    public const string Token = "/social/oauth/token";
    public const string GraphBase = "/social/graph";
    public const string Users = "/social/users";

    /// <summary>Starts an app request (form fields message and to); the player confirms or cancels it on <see cref="AppRequestPage"/>.</summary>
    public const string AppRequests = GraphBase + "/me/apprequests";
    public const string AppRequestPage = "/social/apprequest";
    public const string AppRequestParameter = "request";

    /// <summary>An app request's state: "pending", "sent", "cancelled" or "expired".</summary>
    public static string AppRequest(string requestId) => $"{GraphBase}/apprequests/{Uri.EscapeDataString(requestId)}";

    /// <summary>Starts a link share (form fields link, title and description); the player posts or cancels it on <see cref="SharePage"/>.</summary>
    public const string Shares = GraphBase + "/me/shares";
    public const string SharePage = "/social/share";
    public const string ShareParameter = "share";

    /// <summary>A share's state: "pending", "posted" (with "post_id" when the player let the game see the post), "cancelled" or "expired".</summary>
    public static string Share(string shareId) => $"{GraphBase}/shares/{Uri.EscapeDataString(shareId)}";
}
