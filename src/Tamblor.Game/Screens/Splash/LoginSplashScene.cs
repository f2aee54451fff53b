using Tamblor.Game.Account;

namespace Tamblor.Game.Screens.Splash;

/// <summary>The start scene's name; the scene itself (splash, login screen and dialogs) is built by the login screens.</summary>
public static class LoginSplashScene
{
    public const string Name = PlayFabManager.StartScene;
}
