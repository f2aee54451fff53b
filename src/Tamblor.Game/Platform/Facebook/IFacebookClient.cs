namespace Tamblor.Game.Platform.Facebook;

/// <summary>
/// The Facebook client as the game calls it. Callbacks arrive on the loop of the instance that made the call.
/// The access token of the last login is kept between runs.
/// </summary>
public interface IFacebookClient
{
    bool IsInitialized { get; }

    /// <summary>The token of the last successful login, or null.</summary>
    FacebookAccessToken? CurrentAccessToken { get; }

    /// <summary>
    /// Loads the remembered token; <paramref name="onInitComplete"/> follows. <paramref name="onHideUnity"/> is told
    /// false while a Facebook screen covers the game and true when the game shows again.
    /// </summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>Reports that the app was opened, for the network's app statistics.</summary>
    void ActivateApp();

    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<FacebookLoginResult> callback);

    /// <summary>A Graph API read, for example "me?fields=name".</summary>
    void API(string query, Action<FacebookGraphResult> callback);

    /// <summary>
    /// Asks the player to send an app request (a game invitation with <paramref name="message"/>) to the friends
    /// <paramref name="to"/>; <paramref name="callback"/> follows once with the request sent, cancelled or failed.
    /// </summary>
    void AppRequest(string message, IReadOnlyList<string> to, Action<FacebookAppRequestResult> callback);

    /// <summary>
    /// Asks the player to post <paramref name="link"/> with a title and a description; <paramref name="callback"/>
    /// follows once with the share posted (with the post's id when the player let the game see it), cancelled or failed.
    /// </summary>
    void ShareLink(Uri link, string title, string description, Action<FacebookShareResult> callback);
}

public sealed record FacebookAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions, DateTimeOffset ExpirationTime);

/// <summary>A login's outcome: a token, or cancelled, or an error.</summary>
public sealed record FacebookLoginResult(FacebookAccessToken? AccessToken, bool Cancelled, string? Error)
{
    public bool Succeeded => AccessToken is not null;
}

/// <summary>A Graph answer: the raw JSON text, or an error message.</summary>
public sealed record FacebookGraphResult(string? RawResult, string? Error);

/// <summary>An app request's outcome: the request's id once sent, or cancelled by the player, or an error.</summary>
public sealed record FacebookAppRequestResult(string? RequestId, bool Cancelled, string? Error);

/// <summary>A link share's outcome: posted (the post's id, when the game may see it), cancelled by the player, or an error.</summary>
public sealed record FacebookShareResult(string? PostId, bool Cancelled, string? Error);
