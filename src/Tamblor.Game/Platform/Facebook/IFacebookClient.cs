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
}

public sealed record FacebookAccessToken(string TokenString, string UserId, IReadOnlyList<string> Permissions, DateTimeOffset ExpirationTime);

/// <summary>A login's outcome: a token, or cancelled, or an error.</summary>
public sealed record FacebookLoginResult(FacebookAccessToken? AccessToken, bool Cancelled, string? Error)
{
    public bool Succeeded => AccessToken is not null;
}

/// <summary>A Graph answer: the raw JSON text, or an error message.</summary>
public sealed record FacebookGraphResult(string? RawResult, string? Error);
