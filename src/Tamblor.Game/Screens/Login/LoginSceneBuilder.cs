using System.Numerics;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Emoji;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Splash;
using Tamblor.Game.Shell;
using static Tamblor.Game.Screens.Kit.Widgets;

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
        var screen = new LoginScreen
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
            var tables = holder.AddComponent<StaticGameVariablesController>();
            tables.avatars = AvatarPictures.Create();
            tables.emoji = EmojiPictures.Create();
            tables.emojiPerPack = EmojiTable.PerPack;
            tables.packsCount = EmojiTable.Packs;
        }
        if (PlayFabManager.instance is null)
        {
            var accounts = new GameObject(game, PlayFabManager.ObjectName);
            accounts.AddComponent<PlayFabManager>();
            accounts.AddComponent<RoomMatchmaker>();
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

    public const string LoadingIndicatorName = "LoadingIndicator";

    /// <summary>
    /// The splash art fills the whole scene behind the login screen too; what "the splash screen" adds on top of it
    /// is its loading indicator, grouped here so the sign-in flows show and hide it as one.
    /// </summary>
    private static GameObject BuildSplash(GameObject canvas)
    {
        var holder = Node(canvas, "SplashHolder", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        var art = SplashScreen.Build(holder);
        var loading = Node(art, LoadingIndicatorName, Vector2.Zero, Vector2.Zero);
        foreach (var name in new[] { "SpinnerTrack", "Spinner", "Loading" })
        {
            art.Find(name)?.SetParent(loading);
        }
        return loading;
    }

    private static void BuildLoginScreen(GameObject canvas, LoginScreen screen)
    {
        var login = Node(canvas, "LoginScreen", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        screen.loginCanvas = login;
        var size = new Vector2(820f, 140f);

        var fb = PillButton(login, FacebookManager.FbLoginButtonName, new Vector2(0, 440f), size, "Log in with Facebook", KitPalette.Facebook);
        fb.OnClick += () => FacebookManager.instance?.FBLoginWithoutLink();
        screen.fbLoginButton = fb;
        screen.fbCoinsText = KitArt.CoinBadge(fb.GameObject, "FbCoins", new Vector2(280f, 0f));
        FitLabelBesideBadge(fb);
        KitArt.BusyRing(fb);

        var guest = PillButton(login, "GuestLoginButton", new Vector2(0, 625f), size, "Play as Guest", KitPalette.Guest);
        guest.OnClick += () => FacebookManager.instance?.GuestLogin();
        screen.guestLoginButton = guest;
        screen.guestCoinsText = KitArt.CoinBadge(guest.GameObject, "GuestCoins", new Vector2(280f, 0f));
        FitLabelBesideBadge(guest);

        var email = PillButton(login, "EmailLoginButton", new Vector2(0, 795f), new Vector2(620f, 110f), "Sign in with e-mail", KitPalette.Email, fontSize: 40f);
        email.OnClick += () => FacebookManager.instance?.IDLoginButtonPressed();
        login.SetActive(false);
    }

    /// <summary>Keeps a button's label left of the coin badge on its right end.</summary>
    private static void FitLabelBesideBadge(Engine.UI.Button button)
    {
        var label = button.GameObject.Find("Label")!;
        label.LocalPosition = new Vector2(-120f, 0f);
        label.Size = new Vector2(520f, label.Size.Y);
    }
}
