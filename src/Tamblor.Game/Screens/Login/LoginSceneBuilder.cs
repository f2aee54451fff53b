using System.Numerics;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Screens.Splash;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Login.Widgets;

namespace Tamblor.Game.Screens.Login;

/// <summary>
/// The start scene "LoginSplash": the splash shown while signing in, the login screen with the three ways in,
/// and the e-mail and Facebook dialogs. The first time it also creates what lives for the whole run: the
/// sign-in managers, the picture tables and the connection-lost dialog.
/// </summary>
public static class LoginSceneBuilder
{
    public const string SceneName = PlayFabManager.StartScene;

    public static void Register(GameInstance game) => game.Scenes.Register(SceneName, Build);

    public static void Build(GameInstance game)
    {
        EnsureRunWideObjects(game);
        var canvas = new GameObject(game, "LoginCanvas");
        LoginArt.Backdrop(canvas);
        var screen = new LoginScreenElements
        {
            splashCanvas = BuildSplash(canvas),
        };
        BuildLoginScreen(canvas, screen);
        EmailDialogsBuilder.Build(canvas, screen);
        FacebookLoginDialogBuilder.Build(canvas);
        FacebookManager.instance!.screen = screen;
        canvas.AddComponent<StartScriptController>();
    }

    private static void EnsureRunWideObjects(GameInstance game)
    {
        if (StaticGameVariablesController.instance is null)
        {
            var holder = new GameObject(game, "StaticGameVariables");
            holder.AddComponent<StaticGameVariablesController>().avatars = AvatarPictures.Create();
        }
        if (PlayFabManager.instance is null)
        {
            new GameObject(game, PlayFabManager.ObjectName).AddComponent<PlayFabManager>();
        }
        if (FacebookManager.instance is null)
        {
            new GameObject(game, FacebookManager.ObjectName).AddComponent<FacebookManager>();
        }
        if (GameManager.Instance.connectionLost is not { IsDestroyed: false } && game.FindRoot(ConnectionLostDialogBuilder.RootName) is null)
        {
            ConnectionLostDialogBuilder.Build(game);
        }
    }

    /// <summary>The splash (loading) screen of the start scene's own art, centred on the canvas.</summary>
    private static GameObject BuildSplash(GameObject canvas)
    {
        var holder = Node(canvas, "SplashHolder", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        return SplashScreen.Build(holder);
    }

    private static void BuildLoginScreen(GameObject canvas, LoginScreenElements screen)
    {
        var login = Node(canvas, "LoginScreen", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        screen.loginCanvas = login;
        LoginArt.Emblem(login, new Vector2(0, -560f), 360f);
        LoginArt.Title(login, new Vector2(0, -250f));

        var fb = PillButton(login, FacebookManager.FbLoginButtonName, new Vector2(0, 60f), new Vector2(860f, 150f), "Log in with Facebook", LoginPalette.Facebook);
        fb.OnClick += () => FacebookManager.instance?.FBLoginWithoutLink();
        screen.fbLoginButton = fb;
        screen.fbCoinsText = LoginArt.CoinBadge(fb.GameObject, "FbCoins", new Vector2(290f, -92f));

        var guest = PillButton(login, "GuestLoginButton", new Vector2(0, 290f), new Vector2(860f, 150f), "Play as Guest", LoginPalette.Guest);
        guest.OnClick += () => FacebookManager.instance?.GuestLogin();
        screen.guestLoginButton = guest;
        screen.guestCoinsText = LoginArt.CoinBadge(guest.GameObject, "GuestCoins", new Vector2(290f, -92f));

        var email = PillButton(login, "EmailLoginButton", new Vector2(0, 520f), new Vector2(860f, 150f), "Sign in with e-mail", LoginPalette.Email);
        email.OnClick += () => FacebookManager.instance?.IDLoginButtonPressed();

        Label(login, "Footer", new Vector2(0, 840f), new Vector2(940f, 90f),
            "Facebook players start with more coins. Guests can link Facebook later for a bonus.", 30f, new Color(200, 190, 240)).Wrap = true;
        login.SetActive(false);
    }
}
