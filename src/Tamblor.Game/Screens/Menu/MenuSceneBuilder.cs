using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Screens.Login;
using Tamblor.Game.Screens.Splash;
using static Tamblor.Game.Screens.Login.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The menu scene "MenuScene": the player's picture, name and coins, the Facebook link reward and signing out.</summary>
public static class MenuSceneBuilder
{
    public const string SceneName = PlayFabManager.MenuScene;

    public static void Register(GameInstance game) => game.Scenes.Register(SceneName, Build);

    public static void Build(GameInstance game)
    {
        var canvas = new GameObject(game, "MenuCanvas");
        LoginArt.Backdrop(canvas);
        var menu = canvas.AddComponent<InitMenuScript>();
        var profile = canvas.AddComponent<OwnProfileView>();

        var bar = Node(canvas, "TopBar", new Vector2(540f, 150f), new Vector2(1020f, 200f));
        Shape(bar, "Panel", Vector2.Zero, bar.Size, new Color(0, 0, 0, 80), radius: 100f);
        var frame = Shape(bar, "AvatarFrame", new Vector2(-410f, 0f), new Vector2(170f), LoginPalette.Gold, ShapeKind.Circle);
        var avatar = Shape(frame.GameObject, "PlayerAvatar", Vector2.Zero, new Vector2(150f), new Color(90, 70, 160), ShapeKind.Circle);
        menu.playerAvatar = avatar.GameObject;
        profile.image = avatar;
        var name = Label(bar, "PlayerName", new Vector2(-90f, 0f), new Vector2(440f, 80f), "", 52f, LoginPalette.White, bold: true, align: TextAlign.Left);
        menu.playerName = name.GameObject;
        profile.nameText = name;

        var coins = Node(bar, "Coins", new Vector2(330f, 0f), new Vector2(300f, 96f));
        Shape(coins, "Pill", Vector2.Zero, coins.Size, new Color(20, 10, 50, 200), radius: 48f);
        LoginArt.Coin(coins, new Vector2(-112f, 0f), 76f);
        var coinText = Label(coins, "CoinsText", new Vector2(36f, 0f), new Vector2(200f, 70f), "0", 48f, LoginPalette.Gold, bold: true);
        coins.AddComponent<UpdateCoinsFrameValue>().text = coinText;

        var logo = Node(canvas, "LogoHolder", new Vector2(540f, 680f) - 0.8f * SplashScreen.LogoPosition, Vector2.Zero);
        logo.LocalScale = new Vector3(0.8f);
        SplashScreen.BuildLogo(logo);
        Label(canvas, "TitleShadow", new Vector2(540f, 1058f), new Vector2(1000f, 200f), SplashScreen.GameName, 160f, SplashPalette.TitleShadow, bold: true);
        Label(canvas, "Title", new Vector2(540f, 1048f), new Vector2(1000f, 200f), SplashScreen.GameName, 160f, SplashPalette.Title, bold: true);
        Label(canvas, "Tagline", new Vector2(540f, 1160f), new Vector2(1000f, 70f), SplashScreen.Tagline, 44f, SplashPalette.Tagline);

        var link = PillButton(canvas, "FacebookLinkButton", new Vector2(540f, 1420f), new Vector2(820f, 140f), "Link Facebook", LoginPalette.Facebook);
        link.OnClick += menu.LinkToFacebook;
        menu.FacebookLinkButton = link.GameObject;
        var linkLabel = link.GameObject.Find("Label")!;
        linkLabel.LocalPosition = new Vector2(-120f, 0f);
        linkLabel.Size = new Vector2(520f, linkLabel.Size.Y);
        var reward = Node(link.GameObject, "Reward", new Vector2(265f, 0f), new Vector2(250f, 64f));
        Shape(reward, "Pill", Vector2.Zero, reward.Size, new Color(0, 0, 0, 110), radius: 32f);
        LoginArt.Coin(reward, new Vector2(-92f, 0f), 52f);
        menu.FacebookLinkReward = Label(reward, "FacebookLinkReward", new Vector2(24f, 0f), new Vector2(170f, 56f), "", 36f, LoginPalette.Gold, bold: true);

        PillButton(canvas, "SignOutButton", new Vector2(540f, 1700f), new Vector2(560f, 120f), "Sign out", new Color(90, 80, 130), fontSize: 42f)
            .OnClick += menu.switchUser;

        FacebookLoginDialogBuilder.Build(canvas);
    }
}
