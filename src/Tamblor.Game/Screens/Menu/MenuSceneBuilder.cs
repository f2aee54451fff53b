/*
 * Builds the whole menu on one canvas and connects its controls to the screens and dialogs they
 * open. Build first adds InitMenuScript and OwnProfileView, whose fields the helpers and later
 * steps fill with the objects they create. The base controls come next, then the adverts, then the
 * screens and windows; since later children are drawn over earlier ones, this order is also the
 * stacking order. Controls whose screens do not exist yet are kept in variables and get their
 * click handlers once those screens are built.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Ads;
using Tamblor.Game.Lobby;
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Friends;
using Tamblor.Game.Screens.Ads;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.PassAndPlay;
using Tamblor.Game.Screens.Login;
using Tamblor.Game.Screens.Private;
using Tamblor.Game.Screens.Replays;
using Tamblor.Game.Screens.Profile;
using Tamblor.Game.Screens.Settings;
using Tamblor.Game.Screens.Splash;
using Tamblor.Game.Screens.Store;
using Tamblor.Game.Screens.TableSelection;
using Tamblor.Game.Screens.Tournament;
using Tamblor.Game.Screens.Wheel;
using Tamblor.Game.Shell;
using Tamblor.Game.Onlooking;
using Tamblor.Game.Store;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>
/// The menu scene "MenuScene": the player's picture, name and coins with the settings gear, the game's title, the
/// four game-kind buttons, the row of feature entries, the Facebook link reward and signing out (after a question); above them the table, matchmaking and settings
/// screens and the menu's dialogs, hidden until called.
/// </summary>
public static class MenuSceneBuilder
{
    /// <summary>
    /// Shares PlayFabManager's constant, so both use the same name for the scene.
    /// </summary>
    public const string SceneName = PlayFabManager.MenuScene;

    /// <summary>
    /// Also the colour of the gear's painted hole, which therefore blends into the settings
    /// button's face.
    /// </summary>
    private static readonly Color SecondaryButton = new(90, 80, 130);

    /// <summary>
    /// Only hands Build to the scene registry under SceneName; nothing is created by this method
    /// itself.
    /// </summary>
    public static void Register(GameInstance game) => game.Scenes.Register(SceneName, Build);

    public static void Build(GameInstance game)
    {
        var canvas = new GameObject(game, "MenuCanvas");
        KitArt.Backdrop(canvas);
        // Both components come before the controls because TopBar, FacebookLink and Adverts take
        // them as arguments and store objects in them or attach their methods to clicks.
        var menu = canvas.AddComponent<InitMenuScript>();
        var profile = canvas.AddComponent<OwnProfileView>();

        // TopBar has to run before Adverts and the profile editor, which use the name and picture
        // it stores in menu and profile.
        var (settingsButton, coinsButton, avatarButton) = TopBar(canvas, menu, profile);
        Title(canvas);
        var kinds = GameKindButtonsBuilder.Build(canvas, new Vector2(540f, 990f));
        // First throws if the builder returns no four-player kind, so that kind must stay among
        // the buttons.
        menu.FourPlayerMenuButton = kinds.First(k => k.kind == MyGameType.FourPlayer).GameObject;
        // Entries appear in the order they are added. The six here make two lines of three:
        // Friends, Store and Wheel above Tournaments, pass-and-play and Recent.
        var entries = MenuEntryRow.Build(canvas);
        entries.Add("FriendsEntry", "Friends", FriendsIcon.Face, FriendsIcon.Draw).OnClick += menu.showFacebookFriends;
        var storeEntry = entries.Add("StoreEntry", "Store", StoreArt.Buy, StoreArt.Bag);
        // Needs no variable for later: the wheel's window is requested from the canvas at the tap,
        // not prepared here.
        entries.Add("WheelEntry", "Wheel", WheelIcon.Face, WheelIcon.Draw).OnClick += () => FortuneWheelWindowBuilder.Open(canvas);
        var tournamentsEntry = entries.Add("TournamentsEntry", "Tournaments", TournamentArt.Accent, (node, size) => TournamentArt.Cup(node, "Cup", Vector2.Zero, size, KitPalette.White));
        var passAndPlayEntry = entries.Add("PassAndPlayEntry", PassAndPlayScreenBuilder.Title, PassAndPlayIcon.Face, PassAndPlayIcon.Draw);
        var recentEntry = entries.Add("RecentMatchesEntry", "Recent", RecentMatchesIcon.Face, RecentMatchesIcon.Draw);
        FacebookLink(canvas, menu);
        var signOut = PillButton(canvas, "SignOutButton", new Vector2(540f, 1860f), new Vector2(420f, 92f), "Sign out", SecondaryButton, fontSize: 38f);
        signOut.ClickSound = KitSounds.Tap;
        // Before every screen and window of the menu, so its control lies under them and takes no taps through them.
        Adverts(game, canvas, menu);

        // The matchmaking screen shares through it, so it exists before that screen is built.
        var share = canvas.AddComponent<NativeShare>();
        // Built before the tournaments screen, which takes the configuration controller found on
        // this chooser's screen.
        var chooser = TableSelectionBuilder.Build(canvas, menu.showFacebookFriends);
        foreach (var kind in kinds)
        {
            // The enum's number is what the chooser receives, so changing the order or values of
            // MyGameType changes what each button opens. The handler captures this local, one per
            // pass of the loop.
            var index = (int)kind.kind;
            kind.button!.OnClick += () => chooser.ShowGameConfiguration(index);
        }
        var store = StoreScreenBuilder.Build(canvas);
        // The menu script gets the store's coin text and coins tab here, so they are unset until
        // the store has been built.
        menu.coinsTextShop = store.CoinsText;
        menu.coinsTab = store.CoinsTab;
        coinsButton.OnClick += () => store.Window.Open(StoreWindowController.CoinsTab);
        storeEntry.OnClick += () => store.Window.Open(StoreWindowController.CoinsTab);
        // The editor works on the same label and picture as the top bar. TopBar has set both by
        // now, which is what the null-forgiving marks rely on; they check nothing at run time.
        var editProfile = EditProfileWindowBuilder.Build(canvas, profile.nameText!, profile.image!);
        // Takes the editor's window as an argument, so the editor has to be built first.
        var ownCard = OwnCardBuilder.Build(canvas, editProfile.GameObject);
        avatarButton.OnClick += ownCard.Show;
        var tournaments = TournamentScreenBuilder.Build(canvas, chooser.GameConfigurationScreen!.GetComponent<GameConfigrationController>()!);
        tournamentsEntry.OnClick += tournaments.Open;
        var passAndPlay = PassAndPlayScreenBuilder.Build(canvas);
        passAndPlayEntry.OnClick += () => passAndPlay.GameObject.SetActive(true);
        canvas.AddComponent<BranchManager>();
        // Lives on its own object outside the canvas, under the name that IAPController defines.
        new GameObject(game, IAPController.ObjectName).AddComponent<IAPController>();
        // Settings needs the panel's object as an argument, so the panel is built first even
        // though it has to end up on top.
        var rewards = RewardsHistoryPanelBuilder.Build(canvas, share);
        var settings = SettingsWindowBuilder.Build(canvas, rewards.GameObject);
        // Opened from the settings window, so drawn over it.
        rewards.GameObject.BringToFront();
        settingsButton.OnClick += () => settings.GameObject.SetActive(true);
        // When the coins tab is hidden the callback is null, and the dialog then offers only OK.
        menu.dialog = NotEnoughCoinsDialogBuilder.Build(canvas, StaticStrings.hideCoinsTabInShop ? null : () => store.Window.Open(StoreWindowController.CoinsTab));
        menu.rateWindow = RateWindowBuilder.Build(canvas, menu);
        var signOutDialog = SignOutDialogBuilder.Build(canvas, menu);
        signOut.OnClick += () => signOutDialog.SetActive(true);
        FriendsListBuilder.Build(canvas);
        FacebookDialog(canvas);
        InvitationDialogBuilder.Build(canvas);
        ReturnToMatchDialogBuilder.Build(canvas);
        // The sheet is attached only now, although share was handed out earlier; those screens
        // hold the component itself and find the sheet through it. Built this late, it lies over
        // the windows made before it.
        share.sheet = ShareSheetBuilder.Build(canvas);
        var recent = RecentMatchesBuilder.Build(canvas);
        recentEntry.OnClick += recent.Open;
        canvas.AddComponent<PendingReplay>();
    }

    /// <summary>Own picture, name and coins, and the settings gear; returns the gear, the coins and the picture, each a button.</summary>
    private static (Button Gear, Button Coins, Button Avatar) TopBar(GameObject canvas, InitMenuScript menu, OwnProfileView profile)
    {
        // The parts share the bar's width of 1020 without overlapping. Measured from its centre,
        // the picture ends at -325, the name runs from -305 to 5, the coins from 45 to 335 and the
        // gear starts at 363.
        var bar = Node(canvas, "TopBar", new Vector2(540f, 150f), new Vector2(1020f, 200f));
        Shape(bar, "Panel", Vector2.Zero, bar.Size, new Color(0, 0, 0, 80), radius: 100f);
        // The frame is 20 larger than the picture on it, which leaves a gold rim 10 wide. The
        // button sits on the frame, so the rim belongs to the tappable picture.
        var frame = Shape(bar, "AvatarFrame", new Vector2(-410f, 0f), new Vector2(170f), KitPalette.Gold, ShapeKind.Circle);
        var avatar = Shape(frame.GameObject, "PlayerAvatar", Vector2.Zero, new Vector2(150f), new Color(90, 70, 160), ShapeKind.Circle);
        menu.playerAvatar = avatar.GameObject;
        profile.image = avatar;
        var avatarButton = frame.GameObject.AddComponent<Button>();
        avatarButton.ClickSound = KitSounds.Tap;
        var name = Label(bar, "PlayerName", new Vector2(-150f, 0f), new Vector2(310f, 80f), "", 48f, KitPalette.White, bold: true, align: TextAlign.Left);
        menu.playerName = name.GameObject;
        profile.nameText = name;

        var coins = Node(bar, "Coins", new Vector2(190f, 0f), new Vector2(290f, 96f));
        Shape(coins, "Pill", Vector2.Zero, coins.Size, new Color(20, 10, 50, 200), radius: 48f);
        KitArt.Coin(coins, new Vector2(-106f, 0f), 72f);
        // The text ends at x 98 and the plus starts at 99, so a wider text box would run under the
        // plus.
        var coinText = Label(coins, "CoinsText", new Vector2(16f, 0f), new Vector2(164f, 70f), "0", 46f, KitPalette.Gold, bold: true);
        coins.AddComponent<UpdateCoinsFrameValue>().text = coinText;
        // The pill opens the store's coin packs, so a plus says it can be filled up.
        var plus = Shape(coins, "Plus", new Vector2(124f, 0f), new Vector2(50f), new Color(67, 176, 42), ShapeKind.Circle);
        Shape(plus.GameObject, "Bar", Vector2.Zero, new Vector2(28f, 8f), KitPalette.White, radius: 4f);
        Shape(plus.GameObject, "Upright", Vector2.Zero, new Vector2(8f, 28f), KitPalette.White, radius: 4f);
        var coinsButton = coins.AddComponent<Button>();
        coinsButton.ClickSound = KitSounds.Tap;

        var gear = Node(bar, "SettingsButton", new Vector2(425f, 0f), new Vector2(124f));
        Shape(gear, "Shadow", new Vector2(0f, 7f), gear.Size, Darker(SecondaryButton, 0.6f), ShapeKind.Circle);
        // The face takes the taps for the Button, which is added to the gear node itself.
        Shape(gear, "Face", Vector2.Zero, gear.Size, SecondaryButton, ShapeKind.Circle).RaycastTarget = true;
        MenuIcons.Gear(gear, Vector2.Zero, 78f, KitPalette.White, SecondaryButton);
        var button = gear.AddComponent<Button>();
        button.ClickSound = KitSounds.Tap;
        return (button, coinsButton, avatarButton);
    }

    /// <summary>The splash's logo and name, smaller, between the top bar and the game kinds.</summary>
    private static void Title(GameObject canvas)
    {
        const float scale = 0.36f;
        // The offset cancels the scaled logo position, so that point lands on (540, 362). If
        // LogoPosition were (540, 600), the holder would be at (345.6, 146), and adding 0.36 times
        // the position gives (540, 362) again.
        var logo = Node(canvas, "LogoHolder", new Vector2(540f, 362f) - scale * SplashScreen.LogoPosition, Vector2.Zero);
        logo.LocalScale = new Vector3(scale);
        SplashScreen.BuildLogo(logo);
        // Drawn before the title and 7 lower, so it shows as a shadow beneath the letters.
        Label(canvas, "TitleShadow", new Vector2(540f, 555f), new Vector2(1000f, 140f), SplashScreen.GameName, 108f, SplashPalette.TitleShadow, bold: true);
        Label(canvas, "Title", new Vector2(540f, 548f), new Vector2(1000f, 140f), SplashScreen.GameName, 108f, SplashPalette.Title, bold: true);
        Label(canvas, "Tagline", new Vector2(540f, 620f), new Vector2(1000f, 56f), SplashScreen.Tagline, 36f, SplashPalette.Tagline);
    }

    /// <summary>
    /// Adds the link button with its reward pill, and gives the menu script the button's object and
    /// the reward label, which starts empty.
    /// </summary>
    private static void FacebookLink(GameObject canvas, InitMenuScript menu)
    {
        var link = PillButton(canvas, "FacebookLinkButton", new Vector2(540f, 1736f), new Vector2(820f, 104f), "Link Facebook", KitPalette.Facebook);
        link.ClickSound = KitSounds.Tap;
        link.OnClick += menu.LinkToFacebook;
        menu.FacebookLinkButton = link.GameObject;
        // Depends on PillButton naming its text child "Label"; a rename there would make the next
        // line throw.
        var linkLabel = link.GameObject.Find("Label")!;
        linkLabel.LocalPosition = new Vector2(-120f, 0f);
        // The narrowed label spans -380 to 140 and the reward pill 140 to 390, so they meet
        // without overlapping; widen one only by shrinking the other.
        linkLabel.Size = new Vector2(520f, linkLabel.Size.Y);
        var reward = Node(link.GameObject, "Reward", new Vector2(265f, 0f), new Vector2(250f, 64f));
        Shape(reward, "Pill", Vector2.Zero, reward.Size, new Color(0, 0, 0, 110), radius: 32f);
        KitArt.Coin(reward, new Vector2(-92f, 0f), 52f);
        menu.FacebookLinkReward = Label(reward, "FacebookLinkReward", new Vector2(24f, 0f), new Vector2(170f, 56f), "", 36f, KitPalette.Gold, bold: true);
    }

    /// <summary>The advert controller (made once, kept), the free-coins control and window, and the nickname dialog.</summary>
    private static void Adverts(GameInstance game, GameObject canvas, InitMenuScript menu)
    {
        var ads = new GameObject(game, AdsManager.ObjectName).AddComponent<AdsManager>();
        // The manager can already be destroyed when AddComponent returns; the overlay is created
        // only for one that stays.
        if (!ads.IsDestroyed)
        {
            ads.presenter = AdOverlay.Create(game);
        }
        var freeCoins = FreeCoinsButtonBuilder.Build(canvas, menu, new Vector2(935f, 455f));
        var window = DailyRewardWindowBuilder.Build(canvas, menu);
        freeCoins.OnClick += () => window.SetActive(true);
        // Finds the button by name, so FacebookLink has to run before this method; otherwise the
        // shine is silently left out.
        if (canvas.FindPath("FacebookLinkButton") is { } link)
        {
            FreeCoinsButtonBuilder.Shine(link);
        }
        ChangeNameDialogBuilder.Build(canvas, menu);
        // Makes the name from TopBar tappable. Without a stored name object the block is skipped
        // and the nickname dialog gets no opener here.
        if (menu.playerName?.AddComponent<Button>() is { } name)
        {
            name.ClickSound = KitSounds.Tap;
            name.OnClick += menu.showChangeDialog;
            // The button has no face of its own, so the text itself has to receive the taps.
            menu.playerName.GetComponent<Text>()!.RaycastTarget = true;
        }
    }

    /// <summary>The dialog of the link control; the back key cancels it like its close control.</summary>
    private static void FacebookDialog(GameObject canvas)
    {
        var facebook = FacebookLoginDialogBuilder.Build(canvas);
        // The back-key components go on the inner dialog object, which the builder must have set;
        // the mark does not check it.
        var dialog = facebook.dialog!;
        dialog.AddComponent<EnableBackButton>().onBackButtonPressed += facebook.Cancel;
        dialog.AddComponent<DisableBackButton>();
    }
}
