/*
 * Builds the strip at the top of the board screen, the two prize badges and the tip panel, and
 * stores the parts that change later in match. The variant and fee are read from the manager once,
 * so its mode and payoutCoins must be set before Build is called. OnlookerBarBuilder later relies
 * on the "Table" label, the voice switches and the prize badges made here. The tip button and its
 * panel start hidden and share one click handler.
 */
using System.Globalization;
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Game;

/// <summary>
/// The strip above the board: the leave button, the table's variant and fee, the voice switches and the tip
/// button; below it, between the two top panels, the prize badges; and the tip panel itself.
/// </summary>
public static class TopBarBuilder
{
    /// <summary>
    /// The two badges are 100 apart and 84 high, which leaves 16 between them.
    /// </summary>
    public static readonly Vector2 FirstPrizePosition = new(540f, 272f);
    public static readonly Vector2 SecondPrizePosition = new(540f, 372f);

    public static void Build(GameObject parent, GameGUIController match, GameManager manager)
    {
        Shape(parent, "TopBar", new Vector2(540f, 85f), new Vector2(GameInstance.CanvasWidth, 170f), GamePalette.Bar, ShapeKind.Rectangle);
        var leave = KitButtons.SymbolButton(parent, "LeaveButton", new Vector2(90f, 85f), 112f, GamePalette.Leave, '<');
        // Passes false, unlike the result window's leave button, which passes true, so match can
        // tell the two ways out apart.
        leave.OnClick += () => match.LeaveGame(false);

        Label(parent, "Variant", new Vector2(540f, 62f), new Vector2(560f, 60f), manager.mode.ToString(), 46f, Color.White, bold: true);
        // The invariant format groups with commas, which are then turned into spaces: 2500 becomes
        // "2 500" and 0 stays "0". The node name matters, because OnlookerBarBuilder searches for
        // "Table" to use this text as its status line and gets null if it is renamed.
        Label(parent, "Table", new Vector2(540f, 116f), new Vector2(560f, 44f), "Table " + manager.payoutCoins.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' '), 32f, new Color(190, 205, 235));

        match.micToggle = VoiceSwitchArt.Microphone(parent, new Vector2(760f, 85f), GamePalette.Tip);
        match.soundToggle = VoiceSwitchArt.Speaker(parent, new Vector2(870f, 85f), GamePalette.Tip);

        var tip = KitButtons.Pill(parent, "TipButton", new Vector2(990f, 85f), new Vector2(112f, 112f), "?", GamePalette.Tip, 60f);
        tip.OnClick += match.TIPButton;
        // Hidden until match switches it on through TIPButtonObject.
        tip.GameObject.SetActive(false);
        match.TIPButtonObject = tip.GameObject;
        match.TIPObject = TipPanel(parent, match);

        (match.firstPrizeObject, match.firstPrizeText) = PrizeBadge(parent, "FirstPrize", FirstPrizePosition, 1);
        (match.SecondPrizeObject, match.secondPrizeText) = PrizeBadge(parent, "SecondPrize", SecondPrizePosition, 2);
    }

    /// <summary>
    /// Returns the badge, to be shown or hidden as a whole, and its amount text, which is empty
    /// until match fills it. The place counts from 1, and PlaceBadges has pictures for 1 to 4.
    /// </summary>
    private static (GameObject, Text) PrizeBadge(GameObject parent, string name, Vector2 position, int place)
    {
        var badge = Node(parent, name, position, new Vector2(232f, 84f));
        Shape(badge, "Pill", Vector2.Zero, badge.Size, GamePalette.Badge, radius: 42f);
        var medal = Shape(badge, "Medal", new Vector2(-78f, 0f), new Vector2(62f), Color.White, ShapeKind.Texture);
        medal.Texture = PlaceBadges.All[place - 1];
        Label(medal.GameObject, "Number", new Vector2(0f, 1f), new Vector2(48f), place.ToString(CultureInfo.InvariantCulture), 32f, GamePalette.RowText, bold: true);
        KitArt.Coin(badge, new Vector2(-24f, 0f), 36f);
        // The amount covers x -9 to 109, which keeps it inside the pill's right edge at 116.
        var amount = Label(badge, "Amount", new Vector2(50f, 0f), new Vector2(118f, 56f), "", 36f, KitPalette.Gold, bold: true);
        return (badge, amount);
    }

    /// <summary>
    /// Creates the message for a player who has finished while others still play. It is returned
    /// hidden, and match keeps it as TIPObject.
    /// </summary>
    private static GameObject TipPanel(GameObject parent, GameGUIController match)
    {
        var panel = Node(parent, "TipPanel", new Vector2(540f, 960f), new Vector2(820f, 380f));
        Shape(panel, "Shadow", new Vector2(0f, 12f), panel.Size, new Color(0, 0, 0, 110), radius: 44f);
        Shape(panel, "Face", Vector2.Zero, panel.Size, new Color(12, 30, 60, 235), radius: 44f);
        Label(panel, "Title", new Vector2(0f, -120f), new Vector2(740f, 64f), "You have finished!", 50f, KitPalette.Gold, bold: true);
        var body = Label(panel, "Body", new Vector2(0f, 10f), new Vector2(740f, 170f),
            "Your place and prize are yours to keep. Stay and watch the others play, or leave with the arrow at the top.", 36f, Color.White);
        // The text is far wider than 740 at this size, so it has to wrap to stay inside the panel.
        body.Wrap = true;
        var close = PillButton(panel, "Close", new Vector2(0f, 135f), new Vector2(260f, 84f), "OK", GamePalette.Tip, fontSize: 40f);
        // "OK" uses the same handler as the "?" button, so that one method has to serve both
        // opening and closing.
        close.OnClick += match.TIPButton;
        panel.SetActive(false);
        return panel;
    }
}
