using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Economy;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

/// <summary>
/// The start scene's first screen: the splash when a sign-in kind is remembered (the automatic sign-in follows),
/// otherwise the login screen. When the game has just been opened the splash shows for a short moment first,
/// as the game's opening picture. Labels the login buttons with their starting coins.
/// </summary>
public sealed class StartScriptController : Component
{
    /// <summary>How long the opening splash shows before the login screen, when the game has just been opened.</summary>
    public const float OpeningSplashSeconds = 1.5f;

    protected override void Start()
    {
        var facebookManager = FacebookManager.instance;
        if (facebookManager is null)
        {
            Game.Log.Error("The start scene has no FacebookManager.");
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
        var remembered = Game.Preferences.HasKey(LoggedTypes.Key);
        var opening = !GameManager.Instance.logged && !remembered;
        screen.splashCanvas?.SetActive(remembered || opening);
        screen.loginCanvas?.SetActive(!remembered && !opening);
        if (opening)
        {
            Invoke(() => ShowLoginScreen(screen), OpeningSplashSeconds);
        }
        facebookManager.OnStartScene();
    }

    private static void ShowLoginScreen(LoginScreenElements screen)
    {
        if (screen.splashCanvas is { IsDestroyed: false } splash && screen.loginCanvas is { IsDestroyed: false } login && !login.ActiveSelf)
        {
            splash.SetActive(false);
            login.SetActive(true);
        }
    }
}
