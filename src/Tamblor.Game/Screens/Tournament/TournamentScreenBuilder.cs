/*
 * Assembles the tournament screen and connects its controls to the code that acts on them. Build
 * makes a hidden root with blocker and backdrop, then a body for the controls, which
 * TournamentScreen slides in while the backdrop stays put. Hero, PlayMode, Tiles and Daily each
 * fill one band of the body from top to bottom. Register, the leaderboard and payout controllers
 * and the daily offers sit on the root, and the pop-up windows are its children, so they are drawn
 * above the body. The table screen's controller has to exist first, because the daily table uses
 * it.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Lobby;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Screens.TableSelection;
using Tamblor.Game.Shell;
using Tamblor.Game.Tournament;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Tournament;

/// <summary>
/// The tournament screen of the menu: joining the running tournament, the choice between tournament and ordinary
/// play, the leaderboard, rewards and payout windows, and the daily table and coins. Built hidden.
/// </summary>
public static class TournamentScreenBuilder
{
    public const string RootName = "TournamentScreen";

    public static TournamentScreen Build(GameObject menuCanvas, GameConfigrationController table)
    {
        var game = menuCanvas.Game;
        // PlayModeChoice stores a new choice through this instance and does nothing while it is
        // null, so one is made if none exists. It gets an object of its own outside the menu
        // canvas, apart from this screen.
        if (get_PayoutTimeScript.instance is null)
        {
            new GameObject(game, "PayoutTimeScript").AddComponent<get_PayoutTimeScript>();
        }

        var root = Node(menuCanvas, RootName, Vector2.Zero, Vector2.Zero);
        // Hidden before its components and controls are added, so the half-built screen does not
        // show.
        root.SetActive(false);
        var blocker = Shape(root, "Blocker", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight), KitPalette.BackgroundBottom, ShapeKind.Rectangle);
        blocker.RaycastTarget = true;
        KitArt.Backdrop(root);
        var screen = root.AddComponent<TournamentScreen>();
        // Sits at the origin because TournamentScreen.Open ends its slide at zero; any other
        // resting position would be lost on the first opening.
        var body = Node(root, "Body", Vector2.Zero, Vector2.Zero);
        screen.body = body;
        // The back button and the arrow on the screen both end in Close, so they behave alike.
        root.AddComponent<EnableBackButton>().onBackButtonPressed += screen.Close;
        root.AddComponent<DisableBackButton>();

        var back = KitButtons.SymbolButton(body, "Back", new Vector2(100f, 150f), 110f, new Color(90, 80, 130), '<');
        back.OnClick += screen.Close;
        Label(body, "Title", new Vector2(540f, 150f), new Vector2(560f, 100f), "Tournaments", 64f, KitPalette.White, bold: true);
        var coins = KitArt.CoinBadge(body, "Coins", new Vector2(910f, 150f));
        // CoinBadge returns the text inside the badge, so the component goes on the text's parent,
        // the badge itself, and is given the text to update.
        coins.GameObject.Parent!.AddComponent<UpdateCoinsFrameValue>().text = coins;

        Hero(body, root);
        PlayMode(body);
        // Lies in the gap between the tiles, which end at 1335, and the daily card, which starts
        // at 1455. It is made before Tiles because the payout window is built with it.
        var notice = Label(body, "Notice", new Vector2(540f, 1385f), new Vector2(980f, 80f), "", 34f, KitPalette.Gold, bold: true);
        notice.Wrap = true;
        Tiles(root, body, notice);
        Daily(body, root, table, screen);
        return screen;
    }

    private static void Hero(GameObject body, GameObject root)
    {
        var card = Node(body, "Hero", new Vector2(540f, 520f), new Vector2(1000f, 520f));
        Shape(card, "Shadow", new Vector2(0f, 14f), card.Size, new Color(0, 0, 0, 90), radius: 48f);
        Shape(card, "Face", Vector2.Zero, card.Size, TournamentArt.Deep, radius: 48f);
        var rim = Shape(card, "Rim", Vector2.Zero, card.Size, TournamentArt.Accent, radius: 48f);
        rim.Outline = true;
        rim.LineWidth = 6f;
        Shape(card, "Glow", new Vector2(-320f, -30f), new Vector2(320f), new Color(255, 204, 51, 36), ShapeKind.Circle);
        TournamentArt.Cup(card, "Cup", new Vector2(-320f, -30f), 300f);
        Label(card, "Heading", new Vector2(130f, -170f), new Vector2(600f, 80f), "Cash Tournament", 62f, KitPalette.Gold, bold: true);
        var text = Label(card, "Text", new Vector2(130f, -50f), new Vector2(600f, 150f),
            "Win online matches to climb the leaderboard. The top 100 win coins when it ends.", 34f, KitPalette.White);
        text.Wrap = true;
        // The ring inside this button is what lets Status show a request under way, so a plain
        // pill would not do.
        var join = TournamentArt.BusyPill(card, "Join", new Vector2(130f, 110f), new Vector2(480f, 120f), "Join tournament", KitPalette.Guest, 40f);
        var line = Label(card, "Status", new Vector2(0f, 215f), new Vector2(940f, 50f), "", 32f, KitPalette.White, bold: true);
        var register = root.AddComponent<Register>();
        register.status = TournamentArt.Status(join, line);
        // Set after Status, which creates a new object. The light green, light red and pale violet
        // are chosen for the dark card; the windows keep the default colours for their light ones.
        register.status.colours = (new Color(110, 235, 160), new Color(255, 140, 140), new Color(220, 214, 250));
        join.OnClick += register.submitData;
    }

    /// <summary>Tournament or ordinary play, remembered under its own key.</summary>
    private static void PlayMode(GameObject body)
    {
        Label(body, "ModeCaption", new Vector2(540f, 855f), new Vector2(900f, 50f), "Play mode", 38f, KitPalette.White, bold: true);
        var modes = Node(body, "PlayMode", new Vector2(540f, 945f), new Vector2(900f, 110f));
        var group = modes.AddComponent<ToggleGroup>();
        var tournament = TableArt.ChoicePill(modes, "TournamentPlay", new Vector2(-225f, 0f), new Vector2(420f, 110f), "Tournament");
        var classic = TableArt.ChoicePill(modes, "ClassicPlay", new Vector2(225f, 0f), new Vector2(420f, 110f), "Classic");
        // A shared group makes the pills exclude each other. Neither is switched on here, because
        // PlayModeChoice shows the stored choice: 1 lights Tournament, 0 lights Classic, and with
        // no stored value both stay off.
        tournament.Group = group;
        classic.Group = group;
        var choice = modes.AddComponent<PlayModeChoice>();
        choice.tournament = tournament;
        choice.classic = classic;
    }

    private static void Tiles(GameObject root, GameObject body, Text notice)
    {
        var tiles = Node(body, "Tiles", new Vector2(540f, 1185f), new Vector2(1000f, 300f));
        // The callback receives the icon node and its size, and draws around zero, the node's
        // centre.
        var leaderboard = Tile(tiles, "LeaderboardTile", -335f, "Leaderboard", TournamentArt.Leaderboard, (n, s) => TournamentArt.PodiumIcon(n, Vector2.Zero, s, KitPalette.White));
        var rewards = Tile(tiles, "RewardsTile", 0f, "Rewards", TournamentArt.Rewards, (n, s) => TournamentArt.GiftIcon(n, Vector2.Zero, s, new Color(236, 120, 255)));
        var payout = Tile(tiles, "PayoutTile", 335f, "Payout", TournamentArt.Payout, (n, s) => TournamentArt.WalletIcon(n, Vector2.Zero, s, new Color(120, 70, 40)));

        // Root is passed twice, as the window's parent and as the controller's owner. Using the
        // body as parent would make the window slide along with the controls.
        var board = LeaderboardPanelBuilder.Build(root, root);
        leaderboard.OnClick += board.ShowLeaderBoard;
        var reward = RewardPanelBuilder.Build(root);
        // Activating the window is enough, since its controller lives on it. The other two tiles
        // call a method on controllers that sit on the root.
        rewards.OnClick += () => reward.GameObject.SetActive(true);
        var panel = PayoutPanelBuilder.Build(root, root, notice);
        payout.OnClick += panel.OpenPanel;
    }

    private static Button Tile(GameObject parent, string name, float x, string label, Color colour, Action<GameObject, float> icon)
    {
        var node = Node(parent, name, new Vector2(x, 0f), new Vector2(310f, 300f));
        Shape(node, "Shadow", new Vector2(0f, 12f), node.Size, Darker(colour, 0.6f), radius: 40f);
        // The face has to accept taps, because the Button is on the node, which has no shape of
        // its own.
        Shape(node, "Face", Vector2.Zero, node.Size, colour, radius: 40f).RaycastTarget = true;
        Shape(node, "Shine", new Vector2(0f, -112f), new Vector2(250f, 40f), new Color(255, 255, 255, 40), radius: 20f);
        var picture = Node(node, "Icon", new Vector2(0f, -35f), new Vector2(150f));
        icon(picture, 150f);
        Label(node, "Label", new Vector2(0f, 100f), new Vector2(280f, 60f), label, 42f, KitPalette.White, bold: true);
        var button = node.AddComponent<Button>();
        button.ClickSound = KitSounds.Tap;
        return button;
    }

    /// <summary>The day's cheap table and the day's free coins.</summary>
    private static void Daily(GameObject body, GameObject root, GameConfigrationController table, TournamentScreen screen)
    {
        var card = Node(body, "Daily", new Vector2(540f, 1620f), new Vector2(1000f, 330f));
        Shape(card, "Shadow", new Vector2(0f, 12f), card.Size, new Color(0, 0, 0, 80), radius: 44f);
        Shape(card, "Face", Vector2.Zero, card.Size, TournamentArt.Card, radius: 44f);
        // Splits the 1000 wide card at 160: the table offer is laid out around -180 in the left
        // part, and the coins around 330, the exact middle of the right part.
        Shape(card, "Divider", new Vector2(160f, 0f), new Vector2(4f, 250f), new Color(255, 255, 255, 50), ShapeKind.Rectangle);

        var daily = root.AddComponent<check_payment_for_day>();
        daily.table = table;
        Label(card, "TableTitle", new Vector2(-180f, -105f), new Vector2(600f, 60f), "Tournament table", 44f, KitPalette.White, bold: true);
        // The fee comes from the same constant as the button's text, so the two cannot disagree.
        var tableText = Label(card, "TableText", new Vector2(-180f, -30f), new Vector2(600f, 80f),
            "Two players, Classic rules, entry only " + check_payment_for_day.TableFee + " coins.", 32f, new Color(220, 214, 250));
        tableText.Wrap = true;
        var play = KitButtons.Pill(card, "PlayTable", new Vector2(-180f, 85f), new Vector2(440f, 110f), "Play for " + check_payment_for_day.TableFee, KitPalette.Email, 44f);
        daily.playButton = play;
        play.OnClick += () =>
        {
            // Closes first because Open brought this screen to the front of the canvas, where it
            // would cover the table and matchmaking screens. The daily component sits on this
            // root, so PlayTable runs with its own object inactive.
            screen.Close();
            daily.PlayTable();
        };

        Label(card, "GiftTitle", new Vector2(330f, -105f), new Vector2(300f, 60f), "Daily coins", 44f, KitPalette.White, bold: true);
        KitArt.Coin(card, new Vector2(280f, -25f), 64f);
        Label(card, "GiftAmount", new Vector2(370f, -25f), new Vector2(140f, 64f), "+" + check_payment_for_day.DailyCoins, 44f, KitPalette.Gold, bold: true);
        var collect = KitButtons.Pill(card, "CollectCoins", new Vector2(330f, 85f), new Vector2(260f, 110f), "Collect", KitPalette.Guest, 42f);
        collect.OnClick += () => daily.GetCoin();
        daily.collectButton = collect;
        // Relies on the pill naming its text child "Label". If that name changes, Find has nothing
        // to return and building the screen fails here.
        daily.collectLabel = collect.GameObject.Find("Label")!.GetComponent<Text>();
    }
}
