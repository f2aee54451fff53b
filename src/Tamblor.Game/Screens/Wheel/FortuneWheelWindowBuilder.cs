/*
 * Builds the wheel window as a tree of nodes under one root and wires the controls to the
 * FortuneWheelManager on that root. Open keeps the root inactive while Counter, WheelFace and
 * Buttons add the parts and hand the manager its texts, buttons and indicators, then activates it.
 * The sectors come later: WheelFace subscribes PaintSectors to the manager's Configured event,
 * which paints the disc and its labels when raised. Closing destroys the root, and this class
 * keeps no state between openings.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Shell;
using Tamblor.Game.Wheel;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>
/// The fortune wheel window over the whole canvas: the wheel with its gold rim, bulbs and pointer, the wheel's coin
/// counter, the spin buttons and the free-spin countdown. It is made when opened and destroyed when closed, so each
/// opening starts the window afresh.
/// </summary>
public static class FortuneWheelWindowBuilder
{
    public const string RootName = "FortuneWheelWindow";
    public const float WheelSize = 900f;
    public const float DiscSize = 780f;
    public static readonly Vector2 WheelCentre = new(540f, 930f);

    /// <summary>
    /// An even count keeps lit and unlit bulbs alternating across the join: WheelLights goes by the
    /// parity of the index, and bulb 23 stands next to bulb 0.
    /// </summary>
    private const int BulbCount = 24;

    public static FortuneWheelManager Open(GameObject canvas)
    {
        var root = Node(canvas, RootName, new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        // Awake runs when the window is shown, after every field below is set.
        root.SetActive(false);
        var backdrop = KitArt.Backdrop(root);
        backdrop.LocalPosition = Vector2.Zero;
        // Fully transparent, but a raycast target over the whole root, so clicks that miss the
        // window's controls stop here instead of reaching what lies behind. It is made before the
        // controls so that they lie above it.
        Shape(root, "Blocker", Vector2.Zero, root.Size, new Color(0, 0, 0, 0), ShapeKind.Rectangle).RaycastTarget = true;
        var wheel = root.AddComponent<FortuneWheelManager>();
        var close = () => root.Destroy();

        // The root is centred at canvas y 960, so -960 is the canvas's top edge and the offsets
        // below count down from it: the title, at top + 170, stands at local y -790.
        var top = -960f;
        Label(root, "TitleShadow", new Vector2(0f, top + 178f), new Vector2(800f, 110f), "Fortune Wheel", 84f, new Color(0, 0, 0, 120), bold: true);
        Label(root, "Title", new Vector2(0f, top + 170f), new Vector2(800f, 110f), "Fortune Wheel", 84f, KitPalette.Gold, bold: true);
        var closeButton = CloseButton(root, new Vector2(440f, top + 170f));
        closeButton.ClickSound = KitSounds.Tap;
        closeButton.OnClick += close;
        root.AddComponent<EnableBackButton>().onBackButtonPressed += close;
        // Pairs with EnableBackButton: one puts the window on the back stack, the other takes it
        // off, so a window closed by its own button leaves no entry for the back key.
        root.AddComponent<DisableBackButton>();

        Counter(root, wheel, top + 300f);
        // WheelCentre is in canvas coordinates; taking away the root's centre gives (0, -30), the
        // wheel's place within the root.
        var centre = WheelCentre - new Vector2(540f, 960f);
        WheelFace(root, wheel, centre);
        Buttons(root, wheel, top + 1580f);
        wheel.NoticeText = Label(root, "Notice", new Vector2(0f, top + 1830f), new Vector2(940f, 50f), "", 34f, KitPalette.White);

        root.SetActive(true);
        return wheel;
    }

    private static void Counter(GameObject root, FortuneWheelManager wheel, float y)
    {
        var pill = Node(root, "Counter", new Vector2(0f, y), new Vector2(380f, 100f));
        Shape(pill, "Pill", Vector2.Zero, pill.Size, new Color(20, 10, 50, 200), radius: 50f);
        KitArt.Coin(pill, new Vector2(-134f, 0f), 76f);
        wheel.CurrentCoinsText = Label(pill, "CurrentCoins", new Vector2(36f, 0f), new Vector2(250f, 76f), "0", 52f, KitPalette.Gold, bold: true);
        var delta = Label(root, "DeltaCoins", new Vector2(300f, y), new Vector2(220f, 80f), "", 56f, WheelPalette.Gain, bold: true);
        delta.GameObject.AddComponent<DeltaColour>().text = delta;
        wheel.DeltaCoinsText = delta;
    }

    /// <summary>
    /// Stacks the wheel by order of creation, back to front: glow, shadow, rim, bulbs, sector
    /// circle, hub, prize popup, pointer. Moving a step changes what covers what.
    /// </summary>
    private static void WheelFace(GameObject root, FortuneWheelManager wheel, Vector2 centre)
    {
        var holder = Node(root, "Wheel", centre, new Vector2(WheelSize));
        var glow = Shape(holder, "Glow", Vector2.Zero, new Vector2(WheelSize * 1.35f), new Color(255, 200, 80, 90), ShapeKind.Texture);
        glow.Texture = Splash.SplashTextures.RadialGlow();
        Shape(holder, "Shadow", new Vector2(0f, 18f), new Vector2(WheelSize), new Color(0, 0, 0, 90), ShapeKind.Circle);
        Shape(holder, "RimEdge", Vector2.Zero, new Vector2(WheelSize), WheelPalette.RimEdge, ShapeKind.Circle);
        Shape(holder, "Rim", Vector2.Zero, new Vector2(WheelSize - 16f), WheelPalette.Rim, ShapeKind.Circle);
        Shape(holder, "RimInner", Vector2.Zero, new Vector2(DiscSize + 22f), WheelPalette.RimInner, ShapeKind.Circle);

        holder.AddComponent<WheelTicks>().Wheel = wheel;
        var lights = holder.AddComponent<WheelLights>();
        lights.Wheel = wheel;
        lights.Bulbs = new Image[BulbCount];
        // Midway across the gold band: its outer radius is (900 - 16) / 2 = 442 and its inner one
        // (780 + 22) / 2 = 401, which gives 421.5. Dividing the sum of the two diameters by 4
        // halves them to radii and averages them in one step.
        var bulbRadius = (WheelSize - 16f + DiscSize + 22f) / 4f;
        for (var i = 0; i < BulbCount; i++)
        {
            var angle = i * MathF.Tau / BulbCount;
            // Clockwise from the top, with y growing downwards: bulb 0 is at (0, -421.5) and bulb
            // 6, a quarter turn on, at (421.5, 0).
            var at = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * bulbRadius;
            Shape(holder, $"BulbHalo{i}", at, new Vector2(34f), new Color(255, 255, 255, 60), ShapeKind.Circle);
            lights.Bulbs[i] = Shape(holder, $"Bulb{i}", at, new Vector2(22f), WheelPalette.BulbOn, ShapeKind.Circle);
        }

        var circle = Node(holder, "Circle", Vector2.Zero, new Vector2(DiscSize));
        wheel.Circle = circle;
        // Subscribing while the root is inactive puts the handler in place before the manager's
        // Awake can run. The circle already has its layer, so sectors added to it later still lie
        // beneath the hub and pointer.
        wheel.Configured += configured => PaintSectors(circle, configured);

        var hub = Node(holder, "Hub", Vector2.Zero, new Vector2(170f));
        Shape(hub, "Edge", Vector2.Zero, hub.Size, WheelPalette.RimEdge, ShapeKind.Circle);
        Shape(hub, "Face", Vector2.Zero, hub.Size - new Vector2(14f), WheelPalette.Rim, ShapeKind.Circle);
        Shape(hub, "Shine", new Vector2(-14f, -18f), new Vector2(70f), new Color(255, 255, 255, 90), ShapeKind.Circle);
        KitArt.Star(hub, "Star", Vector2.Zero, 92f, new Color(255, 255, 255, 230));
        var waiting = KitArt.ProgressRing(hub, Vector2.Zero, 130f);
        waiting.SetActive(false);
        wheel.WaitingIndicator = waiting;

        var popup = Node(holder, "PrizePopup", new Vector2(0f, -10f), new Vector2(420f, 190f));
        Shape(popup, "Glow", Vector2.Zero, new Vector2(520f, 300f), new Color(255, 220, 120, 150), ShapeKind.Texture).Texture = Splash.SplashTextures.RadialGlow();
        Shape(popup, "Plate", Vector2.Zero, popup.Size, new Color(30, 14, 70, 235), radius: 95f);
        Shape(popup, "Edge", Vector2.Zero, popup.Size, WheelPalette.Rim, radius: 95f).Outline = true;
        KitArt.Coin(popup, new Vector2(-120f, 0f), 96f);
        // PrizePopup hides the plate through its alpha, not by deactivating it, so its LateUpdate
        // keeps running and can notice the end of a spin.
        var prize = popup.AddComponent<PrizePopup>();
        prize.Wheel = wheel;
        prize.Amount = Label(popup, "Amount", new Vector2(50f, 0f), new Vector2(240f, 120f), "", 96f, KitPalette.Gold, bold: true);

        var pointer = Node(holder, "Pointer", new Vector2(0f, -WheelSize / 2f + 30f), new Vector2(110f, 130f));
        var edge = Shape(pointer, "Edge", Vector2.Zero, new Vector2(110f, 130f), WheelPalette.PointerEdge, ShapeKind.Polygon);
        edge.Sides = 3;
        edge.GameObject.Rotation = 180f;
        var tip = Shape(pointer, "Tip", new Vector2(0f, -6f), new Vector2(84f, 100f), WheelPalette.Pointer, ShapeKind.Polygon);
        tip.Sides = 3;
        tip.GameObject.Rotation = 180f;
        Shape(pointer, "Pin", new Vector2(0f, -30f), new Vector2(30f), WheelPalette.PointerEdge, ShapeKind.Circle);
    }

    private static void Buttons(GameObject root, FortuneWheelManager wheel, float y)
    {
        var free = KitButtons.Pill(root, "FreeTurnButton", new Vector2(0f, y), new Vector2(620f, 150f), "FREE SPIN", WheelPalette.FreeButton, 60f);
        // Both buttons stand in the same place and call the same handler, which gets no argument
        // telling them apart; only the free one is active at first.
        free.OnClick += wheel.TurnWheelButtonClick;
        wheel.FreeTurnButton = free;

        var paid = KitButtons.Pill(root, "PaidTurnButton", new Vector2(0f, y), new Vector2(620f, 150f), "SPIN", WheelPalette.PaidButton, 60f);
        paid.OnClick += wheel.TurnWheelButtonClick;
        // Relies on the pill's caption being an object named "Label" under the button. It moves to
        // -220 to 40 to make room for the price, whose box runs from 20 to 240.
        var label = paid.GameObject.Find("Label")!;
        label.LocalPosition = new Vector2(-90f, 0f);
        label.Size = new Vector2(260f, label.Size.Y);
        var price = Node(paid.GameObject, "Price", new Vector2(130f, 0f), new Vector2(220f, 84f));
        Shape(price, "Pill", Vector2.Zero, price.Size, new Color(0, 0, 0, 70), radius: 42f);
        KitArt.Coin(price, new Vector2(-66f, 0f), 56f);
        var cost = Label(price, "Cost", new Vector2(30f, 0f), new Vector2(130f, 64f), "", 46f, KitPalette.White, bold: true);
        price.AddComponent<TurnCostLabel>().Bind(wheel, cost);
        wheel.PaidTurnButton = paid;
        paid.GameObject.SetActive(false);

        // Above the buttons: the countdown while it runs, the ready badge when it is done.
        var countdown = Node(root, "FreeTurnCountdown", new Vector2(0f, y - 130f), new Vector2(520f, 70f));
        Shape(countdown, "Pill", Vector2.Zero, countdown.Size, new Color(20, 10, 50, 200), radius: 35f);
        Label(countdown, "Caption", new Vector2(-95f, 0f), new Vector2(290f, 50f), "Free spin in", 34f, KitPalette.White, align: TextAlign.Right);
        var time = Label(countdown, "TimeToFreeTurn", new Vector2(160f, 0f), new Vector2(180f, 54f), "--:--:--", 40f, KitPalette.Gold, bold: true, align: TextAlign.Left);
        wheel.TimeToFreeTurnIndicator = time.GameObject;
        wheel.timeToFreeText = time;
        // Same place and size as the countdown and made after it, so it covers the countdown while
        // active. Its PulseScale starts when the badge is enabled and stops when it is disabled.
        var ready = Node(root, "FreeTurnIndicator", new Vector2(0f, y - 130f), new Vector2(520f, 70f));
        Shape(ready, "Pill", Vector2.Zero, ready.Size, WheelPalette.FreeButton, radius: 35f);
        Label(ready, "Text", Vector2.Zero, new Vector2(480f, 52f), "Your free spin is ready!", 36f, KitPalette.White, bold: true);
        ready.AddComponent<PulseScale>();
        ready.SetActive(false);
        wheel.FreeTurnIndicator = ready;

        var wrapper = Node(root, "NextTurnTimerWrapper", new Vector2(0f, y + 150f), new Vector2(700f, 60f));
        Label(wrapper, "Caption", new Vector2(-100f, 0f), new Vector2(400f, 50f), "Next free spin:", 36f, new Color(200, 196, 230), align: TextAlign.Right);
        wheel.NextFreeTurnTimerText = Label(wrapper, "NextFreeTurnTimer", new Vector2(235f, 0f), new Vector2(240f, 54f), "--:--:--", 40f, KitPalette.White, bold: true, align: TextAlign.Left);
        wheel.NextTurnTimerWrapper = wrapper;
    }

    // The sectors come with the server's answer; their colours, labels and coins turn with the wheel.
    private static void PaintSectors(GameObject circle, FortuneWheelManager wheel)
    {
        // Clears what an earlier Configured event painted, so a second one does not stack another
        // set on top. The loop runs over a copy because destroying a child may change Children.
        foreach (var child in circle.Children.ToList())
        {
            child.Destroy();
        }
        var count = wheel.Sectors.Length;
        var disc = Shape(circle, "Disc", Vector2.Zero, new Vector2(DiscSize), Color.White, ShapeKind.Texture);
        disc.Texture = WheelDiscTexture.Paint(count);
        for (var i = 0; i < count; i++)
        {
            // Sectors start one step from the top, not at it: with 8 of them the first is centred
            // at 45 degrees clockwise and the last at 360, the top. WheelDiscTexture orders its
            // colours the same way, so labels and colours agree.
            var degrees = 360f / count * (i + 1);
            var radians = degrees * MathF.PI / 180f;
            var direction = new Vector2(MathF.Sin(radians), -MathF.Cos(radians));
            var sector = Node(circle, $"Sector{i + 1}", Vector2.Zero, new Vector2(DiscSize));
            // Upright when the sector is under the pointer.
            var label = Node(sector, "Label", direction * DiscSize * 0.3f, new Vector2(220f, 90f));
            label.Rotation = -degrees;
            Label(label, "Shadow", new Vector2(3f, 4f), label.Size, wheel.Sectors[i].RewardValue, 66f, WheelPalette.LabelShadow, bold: true);
            wheel.Sectors[i].ValueTextObject = Label(label, "Value", Vector2.Zero, label.Size, "", 66f, KitPalette.White, bold: true);
            // Coins sit 0.42 * 780 = 328 from the hub, outside the labels at 234 and within the
            // disc's radius of 390.
            var coin = KitArt.Coin(sector, direction * DiscSize * 0.42f, 52f);
            coin.Rotation = -degrees;
        }
    }
}
