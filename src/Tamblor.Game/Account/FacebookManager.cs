/*
 * Starts a player's sign-in by Facebook, as a guest or by e-mail, leaving the account work to
 * PlayFabManager and the display to the login screen. At the start scene, OnStartScene readies the
 * Facebook client and leads to initSession, which picks the sign-in from the kind stored in the
 * preferences. A Facebook login begun by the player runs through FBLogin and AuthCallback, which
 * stores the Facebook kind and enters the same initSession. On that path the answer to the picture
 * request is what finally starts the PlayFab login or link. GameManager.LinkFbAccount chooses
 * between those two, so it must be set before FBLogin and is read again in the later callbacks.
 */
using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Facebook;
using Tamblor.Game.Platform.Pictures;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

/// <summary>
/// Facebook login and the login screen's dialogs, and the choice of automatic sign-in at start. Created with the
/// start scene and kept for the whole run; the first one registers itself, a second removes itself.
/// </summary>
public sealed class FacebookManager : Component
{
    public const string ObjectName = "FacebookManager";
    public const string FbLoginButtonName = "FbLoginButton";

    public static readonly IReadOnlyList<string> ReadPermissions = ["public_profile", "email"];

    private static readonly InstanceLocal<FacebookManager> slot = new();

    /// <summary>The open start scene's elements; the scene's builder fills them each time it opens.</summary>
    public ILoginScreen? screen;

    /// <summary>A Facebook login is active in this run.</summary>
    public bool LoggedIn;

    private PlayFabManager? playFabManager;
    /// <summary>
    /// The kind stored just before the latest Facebook login overwrote it; null means no kind was
    /// stored.
    /// </summary>
    private string? loggedTypeBeforeLink;

    /// <summary>The player started a sign-in in this start scene; a late client initialisation must not start another.</summary>
    private bool signInStarted;

    public static FacebookManager? instance => slot.ValueOrNull;

    /// <summary>
    /// Looked up again on use if Awake found none, so the two managers may be created in either
    /// order; it throws only when there is still none.
    /// </summary>
    private PlayFabManager PlayFab =>
        playFabManager ??= PlayFabManager.instance ?? throw new InvalidOperationException("PlayFabManager is not created yet.");

    /// <summary>
    /// Runs once per start of the process and once after each return to the start scene: initialises the Facebook
    /// client, then signs in again with the remembered kind.
    /// </summary>
    public void OnStartScene()
    {
        // Both flags are cleared ahead of the guard below, so a call that returns early resets
        // them too.
        LoggedIn = false;
        signInStarted = false;
        var manager = GameManager.Instance;
        if (manager.logged)
        {
            return;
        }
        var client = FacebookClients.Current;
        if (client is null)
        {
            // Guest and e-mail sign-in need no Facebook client, so the session still starts; a
            // remembered Facebook kind then finds no token and ends at the login screen.
            Game.Log.Warning("No Facebook client: Facebook login is unavailable; guest and e-mail sign-in remain.");
            initSession();
        }
        else if (!client.IsInitialized)
        {
            // Here the automatic sign-in waits for InitCallback, which skips it if the player has
            // begun one meanwhile.
            client.Init(InitCallback, OnHideUnity);
        }
        else
        {
            client.ActivateApp();
            initSession();
        }
        // Set on all three branches, even while the client is still initialising, so a repeated
        // call cannot start a second initialisation.
        manager.logged = true;
    }

    /// <summary>Called by each sign-in entry point, so the automatic sign-in after a late client start stands aside.</summary>
    public void NoteSignInStarted() => signInStarted = true;

    public void FBLoginWithoutLink()
    {
        // Cleared explicitly because an earlier FBLinkAccount leaves the flag set, which would
        // turn this login into a link.
        GameManager.Instance.LinkFbAccount = false;
        FBLogin();
    }

    /// <summary>The menu's link control: the coming Facebook login links the signed-in account.</summary>
    public void FBLinkAccount()
    {
        GameManager.Instance.LinkFbAccount = true;
        FBLogin();
    }

    public void FBLogin()
    {
        var client = FacebookClients.Current;
        if (client is null)
        {
            Game.Log.Error("Facebook login is unavailable: no Facebook client.");
            SetLoginButtonsInteractable(true);
            return;
        }
        // LoggedIn turns true as soon as initSession finds a token, before PlayFab has answered,
        // so this also stops a second login during the first.
        if (LoggedIn)
        {
            Game.Log.Info("A Facebook login is already active; the new one is ignored.");
            return;
        }
        SetLoginButtonsInteractable(false);
        screen?.SetBusy(SignInControl.Facebook, true);
        PlayFab.WhenServerReady(() =>
        {
            screen?.SetBusy(SignInControl.Facebook, false);
            // Repeats the disabling done before the wait, since ShowLoginScreen can turn the
            // buttons on in the meantime.
            SetLoginButtonsInteractable(false);
            client.LogInWithReadPermissions(ReadPermissions, AuthCallback);
        }, () => screen?.SetBusy(SignInControl.Facebook, false));
    }

    public void GuestLogin()
    {
        if (LoggedIn)
        {
            Game.Log.Info("A Facebook login is active; the guest sign-in is not started.");
            return;
        }
        PlayFab.Login();
    }

    /// <summary>
    /// This and the dialog methods below only forward to the screen and do nothing while none is
    /// set.
    /// </summary>
    public void IDLoginButtonPressed() => screen?.OpenEmailSignIn();

    public void showRegisterDialog() => screen?.OpenRegistration();

    public void showForgetPasswordDialog() => screen?.OpenPasswordReset();

    public void CloseLoginDialog() => screen?.CloseEmailSignIn();

    public void CloseRegisterDialog() => screen?.CloseRegistration();

    public void CloseForgetPasswordDialog() => screen?.ClosePasswordReset();

    public void showLoadingCanvas() => screen?.ShowSplash();

    /// <summary>Back from the splash to the login screen, for a sign-in that cannot go on without the player.</summary>
    public void ShowLoginScreen()
    {
        screen?.ShowLogin();
        // FBLogin turned the buttons off, so they must come back for the player to try again.
        SetLoginButtonsInteractable(true);
    }

    /// <summary>Chooses the automatic sign-in by the remembered kind; with none, the login screen waits for the player.</summary>
    public void initSession()
    {
        var kind = Game.Preferences.GetString(LoggedTypes.Key);
        // A kind that matches no case starts nothing and leaves the screen as it is.
        switch (kind)
        {
            case LoggedTypes.Facebook:
                // The token is read from the client because this case serves both the automatic
                // sign-in and the moment after AuthCallback.
                var token = FacebookClients.Current?.CurrentAccessToken;
                if (token is null)
                {
                    Game.Log.Warning("The remembered Facebook login has no access token any more; asking the player to sign in.");
                    ShowLoginScreen();
                    return;
                }
                GameManager.Instance.facebookIDMy = token.UserId;
                callApiToGetName();
                // This request carries the sign-in onward; the name request before it only fills
                // in nameMy.
                getMyProfilePicture();
                LoggedIn = true;
                break;
            case LoggedTypes.Guest:
                PlayFab.Login();
                break;
            case LoggedTypes.EmailAccount:
                PlayFab.LoginWithEmailAccount();
                break;
        }
    }

    /// <summary>
    /// A failure here is only logged: nameMy keeps its value and the sign-in goes on.
    /// </summary>
    public void callApiToGetName()
    {
        FacebookClients.Current?.API("me?fields=name", result =>
        {
            if (result.Error is not null)
            {
                Game.Log.Warning($"Facebook name request failed: {result.Error}");
                return;
            }
            if (ReadString(result.RawResult, "name") is { } name)
            {
                GameManager.Instance.nameMy = name;
            }
            else
            {
                Game.Log.Warning("Facebook name answer has no name.");
            }
        });
    }

    /// <summary>
    /// A failed request or an answer without an address ends the attempt in
    /// RecoverFromFailedPicture, because only a usable answer reaches the PlayFab call.
    /// </summary>
    public void getMyProfilePicture()
    {
        FacebookClients.Current?.API("/me?fields=picture.width(200).height(200)", result =>
        {
            if (result.Error is not null)
            {
                Game.Log.Error($"Facebook picture request failed: {result.Error}");
                RecoverFromFailedPicture();
                return;
            }
            var url = ReadPictureUrl(result.RawResult);
            if (url is null)
            {
                Game.Log.Error("Facebook picture answer has no picture address.");
                RecoverFromFailedPicture();
                return;
            }
            GameManager.Instance.avatarMyUrl = url;
            // The sign-in does not wait for this download, and its failure costs only the picture.
            loadImageMy(url);
            if (GameManager.Instance.LinkFbAccount)
            {
                PlayFab.LinkFacebookAccount();
            }
            else
            {
                PlayFab.LoginWithFacebook();
            }
        });
    }

    /// <summary>Downloads the Facebook picture into the player's own and Facebook pictures.</summary>
    public void loadImageMy(string url)
    {
        WebPictures.Load(url, texture =>
        {
            GameManager.Instance.avatarMy = texture;
            GameManager.Instance.facebookAvatar = texture;
        }, error => Game.Log.Warning($"Facebook picture download failed: {error}"));
    }

    /// <summary>The linking attempt failed: the remembered kind goes back to what it was before the login.</summary>
    public void RestoreLoggedTypeAfterFailedLink()
    {
        // For example, a guest who tries to link has the guest kind remembered here and the
        // Facebook kind stored by AuthCallback; a failed link writes the guest kind back, so the
        // next start signs in as guest.
        if (loggedTypeBeforeLink is null)
        {
            Game.Preferences.DeleteKey(LoggedTypes.Key);
        }
        else
        {
            Game.Preferences.SetString(LoggedTypes.Key, loggedTypeBeforeLink);
        }
        Game.Preferences.Save();
        // Without this, FBLogin would ignore another attempt to link.
        LoggedIn = false;
    }

    protected override void Awake()
    {
        if (slot.ValueOrNull is { IsDestroyed: false } existing && existing != this)
        {
            // Removes the whole object, and returns before the slot is touched, so the first
            // manager stays registered.
            GameObject.Destroy();
            return;
        }
        slot.Value = this;
        if (GameObject.Parent is null && !GameObject.Persistent)
        {
            GameObject.DontDestroyOnLoad();
        }
        playFabManager = PlayFabManager.instance;
    }

    protected override void OnDestroy()
    {
        // A second manager removed by Awake also gets here, and must not clear the first one's
        // registration.
        if (slot.ValueOrNull == this)
        {
            slot.Clear();
        }
    }

    private void InitCallback()
    {
        var client = FacebookClients.Current;
        if (client is not { IsInitialized: true })
        {
            Game.Log.Error("Failed to initialise the Facebook client.");
            return;
        }
        client.ActivateApp();
        // Running initSession now would start a second sign-in beside the one the player chose,
        // such as a guest login tapped while the client was loading.
        if (signInStarted)
        {
            Game.Log.Info("The Facebook client is ready after a sign-in already started; no automatic sign-in.");
            return;
        }
        initSession();
    }

    private void OnHideUnity(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    private void AuthCallback(FacebookLoginResult result)
    {
        // A missing token covers both cancelling and failure; nothing has been stored yet, so
        // turning the buttons back on is enough.
        if (result.AccessToken is not { } token)
        {
            Game.Log.Info(result.Cancelled ? "Facebook login cancelled." : $"Facebook login failed: {result.Error}");
            SetLoginButtonsInteractable(true);
            return;
        }
        var manager = GameManager.Instance;
        manager.facebookIDMy = token.UserId;
        Game.Log.Info($"Facebook login of user {token.UserId}; permissions: {string.Join(", ", token.Permissions)}");
        // Must be read before the next line overwrites it, or RestoreLoggedTypeAfterFailedLink
        // would have nothing to go back to.
        loggedTypeBeforeLink = Game.Preferences.HasKey(LoggedTypes.Key) ? Game.Preferences.GetString(LoggedTypes.Key) : null;
        // Stored before initSession runs, because that method reads the kind back to choose the
        // Facebook case.
        Game.Preferences.SetString(LoggedTypes.Key, LoggedTypes.Facebook);
        Game.Preferences.Save();
        if (!manager.LinkFbAccount)
        {
            screen?.ShowSplash();
        }
        initSession();
    }

    private void RecoverFromFailedPicture()
    {
        // Cleared so that FBLogin and GuestLogin accept a new attempt.
        LoggedIn = false;
        // The login screen returns only for a plain login with the start scene's screen open; a
        // failed link leaves the player where they are.
        if (!GameManager.Instance.LinkFbAccount && screen is { IsOpen: true })
        {
            ShowLoginScreen();
        }
    }

    private void SetLoginButtonsInteractable(bool value) => screen?.SetSignInButtonsUsable(value);

    /// <summary>
    /// Gives null for absent or malformed JSON and for a property that is missing or not a string,
    /// so callers need one check. The string stays usable after the document is disposed.
    /// </summary>
    private static string? ReadString(string? json, string property)
    {
        if (json is null)
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.TryGetProperty(property, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Follows the nesting of the picture answer: {"picture":{"data":{"url":"x"}}} gives x, and a
    /// missing level gives null.
    /// </summary>
    private static string? ReadPictureUrl(string? json)
    {
        if (json is null)
        {
            return null;
        }
        try
        {
            using var document = JsonDocument.Parse(json);
            return document.RootElement.TryGetProperty("picture", out var picture)
                && picture.TryGetProperty("data", out var data)
                && data.TryGetProperty("url", out var url)
                && url.ValueKind == JsonValueKind.String
                ? url.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
