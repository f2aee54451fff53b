using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Economy;

namespace Tamblor.Game.Account;

/// <summary>
/// The start scene's first screen: the splash when a sign-in kind is remembered (the automatic sign-in follows),
/// otherwise the login screen. Labels the login buttons with their starting coins.
/// </summary>
public sealed class StartScriptController : Component
{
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
        screen.splashCanvas?.SetActive(remembered);
        screen.loginCanvas?.SetActive(!remembered);
        facebookManager.OnStartScene();
    }
}
