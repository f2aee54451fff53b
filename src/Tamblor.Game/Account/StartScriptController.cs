using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Economy;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

/// <summary>
/// The start scene's first screen: the splash when a sign-in kind is remembered (the automatic sign-in follows),
/// otherwise the login screen. The splash stays while the server is not ready yet, and when the game has just
/// been opened it shows for a short moment first, as the game's opening picture. Labels the login buttons with
/// their starting coins.
/// </summary>
public sealed class StartScriptController : Component
{
    /// <summary>How long the opening splash shows before the login screen, when the game has just been opened.</summary>
    public const float OpeningSplashSeconds = 1.5f;

    private FacebookManager? facebookManager;
    private bool remembered;
    private bool opening;
    private float startedAt;
    private bool chosen;

    protected override void Start()
    {
        facebookManager = FacebookManager.instance;
        if (facebookManager is null)
        {
            Game.Log.Error("The start scene has no FacebookManager.");
            Enabled = false;
            return;
        }
        var screen = facebookManager.screen;
        if (screen.fbCoinsText is not null)
        {
            screen.fbCoinsText.Content = StaticStrings.initCoinsCountFacebook.ToString(CultureInfo.InvariantCulture);
        }
        if (screen.guestCoinsText is not null)
        {
            screen.guestCoinsText.Content = StaticStrings.initCoinsCountGuest.ToString(CultureInfo.InvariantCulture);
        }
        remembered = Game.Preferences.HasKey(LoggedTypes.Key);
        opening = !GameManager.Instance.logged && !remembered;
        startedAt = Time.UnscaledTime;
        screen.splashCanvas?.SetActive(true);
        screen.loginCanvas?.SetActive(false);
        Update();
    }

    protected override void Update()
    {
        if (chosen || facebookManager is null || !ServerReadiness.IsReady || (opening && Time.UnscaledTime - startedAt < OpeningSplashSeconds))
        {
            return;
        }
        chosen = true;
        Enabled = false;
        if (ServerReadiness.Current is { IsFaulted: true } failed)
        {
            Game.Log.Error($"The server did not become ready: {failed.Exception?.GetBaseException().Message}");
        }
        var screen = facebookManager.screen;
        screen.splashCanvas?.SetActive(remembered);
        screen.loginCanvas?.SetActive(!remembered);
        facebookManager.OnStartScene();
    }
}
