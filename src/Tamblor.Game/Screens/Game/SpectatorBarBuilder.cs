/*
 * Builds a two-part bar for watching and replaying, with status, clock and progress above a row of
 * replay controls, and connects it to one SpectatorBoard that is stored in match.onlooker and
 * returned. The bar's buttons and "Watch again" call the board, while "Replay" calls a ReplayOffer
 * that uses the same MatchRecorder. The bar, the cover and the two result buttons start hidden.
 * The small menu and the result window are looked up by node name, so they must be built before
 * this runs.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Replays;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Spectate;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Game;

/// <summary>
/// What the board screen adds for watching and replays: the bar under the board (whose turn it is, the progress,
/// pause, step, 1×/4×/16× and save), the catching-up cover of a friend's match, the result window's "Replay" and
/// "Watch again", and the recorder that keeps matches against the computer. Hidden on a player's board.
/// </summary>
public static class SpectatorBarBuilder
{
    public const string BarName = "SpectatorBar";
    public const string ReplayButtonName = "ReplayButton";
    public const string WatchAgainName = "WatchAgainButton";
    public const string CatchingUpName = "CatchingUp";
    public const string CatchingUpText = "Catching up...";

    /// <summary>
    /// Centred on y 1780, a height of 250 covers 1655 to 1905.
    /// </summary>
    private static readonly Vector2 BarSize = new(1020f, 250f);

    /// <summary>Called after the rest of the screen is built, so the bar sits on top and the result window's card exists.</summary>
    public static SpectatorBoard Build(GameObject canvas, GameGUIController match)
    {
        // Created before the buttons because their handlers are methods of this board.
        var board = canvas.AddComponent<SpectatorBoard>();
        var recorder = canvas.AddComponent<MatchRecorder>();
        recorder.Watch(match);
        match.onlooker = board;

        var bar = Node(canvas, BarName, new Vector2(540f, 1780f), BarSize);
        Shape(bar, "Shadow", new Vector2(0f, 12f), BarSize, new Color(0, 0, 0, 110), radius: 40f);
        var face = Shape(bar, "Face", Vector2.Zero, BarSize, new Color(12, 30, 60, 240), radius: 40f);
        // Presses between the buttons stop at the face and do not reach the screen below.
        face.RaycastTarget = true;
        // The status covers x -480 to 180 and the clock starts at 210, so a long status shrinks
        // instead of running into the clock.
        board.Status = Label(bar, "Status", new Vector2(-150f, -82f), new Vector2(660f, 56f), "", 40f, KitPalette.White, bold: true, align: TextAlign.Left);
        board.Status.AutoShrink = true;
        board.ClockText = Label(bar, "Clock", new Vector2(340f, -82f), new Vector2(260f, 50f), "", 34f, new Color(190, 205, 235), align: TextAlign.Right);
        Shape(bar, "Track", new Vector2(0f, -26f), new Vector2(940f, 20f), new Color(255, 255, 255, 40), radius: 10f);
        // Lies exactly over the track, so the filled share of its width reads as the progress.
        board.ProgressFill = Shape(bar, "Fill", new Vector2(0f, -26f), new Vector2(940f, 20f), SpectatorColours.Chosen, radius: 10f);
        board.ProgressFill.FillMethod = FillMethod.Horizontal;

        // The buttons have a node of their own, given to the board as ReplayControls, so they can
        // be hidden while the status and progress above them stay.
        var controls = Node(bar, "Controls", new Vector2(0f, 56f), new Vector2(980f, 110f));
        var pause = KitButtons.Pill(controls, "Pause", new Vector2(-410f, 0f), new Vector2(130f, 96f), "II", GamePalette.Tip, 44f);
        pause.OnClick += board.TogglePause;
        // Relies on the pill having a child named "Label"; without it the build fails here rather
        // than at the first press.
        board.PauseLabel = pause.GameObject.Find("Label")!.GetComponent<Text>();
        var step = KitButtons.Pill(controls, "Step", new Vector2(-265f, 0f), new Vector2(130f, 96f), ">|", GamePalette.Tip, 40f);
        step.OnClick += board.Step;
        board.StepButton = step;
        // SetSpeed receives the position in this list, so "16×" sends 2. The board has to agree
        // with the order.
        string[] speeds = ["1×", "4×", "16×"];
        var speedButtons = new Button[speeds.Length];
        var speedFaces = new Image[speeds.Length];
        for (var i = 0; i < speeds.Length; i++)
        {
            // The handler must capture a copy, as the loop's single i would be 3 by the time a
            // button is pressed.
            var index = i;
            // The centres are -95, 45 and 185; with a width of 126 that leaves 14 between the
            // buttons. The names become Speed1, Speed4 and Speed16.
            var button = KitButtons.Pill(controls, "Speed" + speeds[i].TrimEnd('×'), new Vector2(-95f + i * 140f, 0f), new Vector2(126f, 96f), speeds[i], SpectatorColours.Unchosen, 40f);
            button.OnClick += () => board.SetSpeed(index);
            speedButtons[i] = button;
            speedFaces[i] = button.GameObject.Find("Face")!.GetComponent<Image>()!;
        }
        // Buttons and faces share one order, so the board can use the index of the chosen speed
        // for either array.
        board.SpeedButtons = speedButtons;
        board.SpeedFaces = speedFaces;
        var save = KitButtons.Pill(controls, "Save", new Vector2(385f, 0f), new Vector2(190f, 96f), "Save", KitPalette.Link, 40f);
        save.OnClick += board.Save;
        board.SaveNote = Label(bar, "SaveNote", new Vector2(0f, 146f), new Vector2(980f, 40f), "", 30f, new Color(190, 205, 235));
        board.ReplayControls = controls;
        bar.SetActive(false);
        board.Bar = bar;

        board.CatchingUp = CatchingUp(canvas);
        // Gathers the controls meant for a player, so the board can treat them as one group.
        // Missing ones come out as null and OfType removes them, so the list needs no null checks,
        // but it knows nothing of controls added afterwards.
        board.PlayerControls = [.. new[]
        {
            match.ChatButton?.GameObject.Parent,
            canvas.Find(SmallMenuBuilder.RootName),
            match.micToggle?.GameObject,
            match.soundToggle?.GameObject,
        }.OfType<GameObject>()];
        // These share controls are set by ResultWindowBuilder; before it has run they are null and
        // the list is empty.
        board.PlayerResults = [.. new[] { match.screenshotShareButton?.GameObject, match.facebookShareButton?.GameObject, match.facebookShareText?.GameObject }.OfType<GameObject>()];

        // Uses the recorder made above, so the offer and the recording belong to the same match.
        var offer = canvas.AddComponent<ReplayOffer>();
        offer.Recorder = recorder;
        offer.Watch(match);
        // Follows the names "Window" and "Card". If either is absent, no result buttons are made,
        // and offer.Button and board.WatchAgain are not set here.
        if (match.GameFinishWindow?.Find("Window")?.Find("Card") is { } card)
        {
            var replay = KitButtons.Pill(card, ReplayButtonName, new Vector2(320f, -520f), new Vector2(220f, 86f), "Replay", SpectatorColours.Chosen, 38f);
            replay.OnClick += offer.Pressed;
            replay.GameObject.SetActive(false);
            offer.Button = replay.GameObject;
            // Overlaps the two share buttons, which are at the same height, so it should show only
            // while the PlayerResults group is hidden.
            var again = KitButtons.Pill(card, WatchAgainName, new Vector2(0f, 350f), new Vector2(600f, 110f), "Watch again", SpectatorColours.Chosen, 46f);
            again.OnClick += board.WatchAgainPressed;
            again.GameObject.SetActive(false);
            board.WatchAgain = again.GameObject;
        }
        return board;
    }

    /// <summary>
    /// Makes a dim layer of canvas size that also takes presses, which keeps the board from being
    /// used until the cover is removed. The caller receives it hidden.
    /// </summary>
    private static GameObject CatchingUp(GameObject canvas)
    {
        var cover = Node(canvas, CatchingUpName, new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        var dim = cover.AddComponent<Image>();
        dim.Color = new Color(8, 14, 32, 225);
        dim.RaycastTarget = true;
        KitArt.ProgressRing(cover, new Vector2(0f, -60f), 160f);
        Label(cover, "Text", new Vector2(0f, 90f), new Vector2(800f, 70f), CatchingUpText, 52f, KitPalette.White, bold: true);
        cover.SetActive(false);
        return cover;
    }
}
