/*
 * Builds the controls for watching and replaying on a board screen and wires them to one
 * OnlookerBoard, which Build stores in match.onlooker and returns. The chip, bar, live note,
 * catching-up cover and watchers badge are created switched off and handed to the components that
 * hold them. Clicks in the bar and on "Watch again" go to the board's methods, while "Replay" goes
 * to a ReplayOffer that shares the MatchRecorder made at the start. Existing parts are found by
 * name or through match, so the top bar, small menu and result window have to be built first.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Replays;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Social;
using Tamblor.Game.Onlooking;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Game;

/// <summary>
/// What the board screen adds for watching and replays: the bar under the board (whose turn it is, the progress,
/// pause, step, 1×/4×/16× and save), the catching-up cover of a friend's match, the result window's "Replay" and
/// "Watch again", the recorder that keeps matches against the computer; and on a player's board the count of those
/// watching, and the status that tells friends the player is in a match.
/// </summary>
public static class OnlookerBarBuilder
{
    public const string BarName = "OnlookerBar";
    public const string ReplayButtonName = "ReplayButton";
    public const string WatchAgainName = "WatchAgainButton";
    public const string CatchingUpName = "CatchingUp";
    public const string CatchingUpText = "Catching up...";

    public const string ChipName = "OnlookerChip";
    public const string WatchersName = "WatchersBadge";
    public const string LiveNoteName = "LiveNote";

    /// <summary>
    /// Shared by the bar, its shadow and its face. Centred on y 1852, a height of 128 covers 1788
    /// to 1916.
    /// </summary>
    private static readonly Vector2 BarSize = new(1040f, 128f);

    /// <summary>Called after the rest of the screen is built, so the bar sits on top and the result window's card exists.</summary>
    public static OnlookerBoard Build(GameObject canvas, GameGUIController match)
    {
        // The board is made first because the click handlers below bind to its methods.
        var board = canvas.AddComponent<OnlookerBoard>();
        var recorder = canvas.AddComponent<MatchRecorder>();
        recorder.Watch(match);
        match.onlooker = board;

        // The turn line takes the place of the table's fee under the variant; the chip says what is shown.
        board.Status = canvas.FindDeep("Table")?.GetComponent<Text>();
        // The chip covers x 760 to 1050, where the top bar puts the microphone (760) and speaker
        // (870) switches. Both switches are listed in PlayerControls, so the board can reach them
        // when the chip takes their place.
        var chip = Node(canvas, ChipName, new Vector2(905f, 85f), new Vector2(290f, 112f));
        board.ChipFace = Shape(chip, "Face", Vector2.Zero, chip.Size, OnlookerColours.Replay, radius: 30f);
        board.ChipTitle = Label(chip, "Title", new Vector2(0f, -22f), new Vector2(260f, 48f), "REPLAY", 38f, KitPalette.White, bold: true);
        board.ClockText = Label(chip, "Clock", new Vector2(0f, 26f), new Vector2(260f, 40f), "", 30f, KitPalette.White);
        chip.SetActive(false);
        board.Chip = chip;

        var bar = Node(canvas, BarName, new Vector2(540f, 1852f), BarSize);
        Shape(bar, "Shadow", new Vector2(0f, 8f), BarSize, new Color(0, 0, 0, 110), radius: 36f);
        var face = Shape(bar, "Face", Vector2.Zero, BarSize, new Color(12, 30, 60, 240), radius: 36f);
        // The face takes presses that fall between the buttons, so they do not reach what lies
        // under the bar.
        face.RaycastTarget = true;
        Shape(bar, "Track", new Vector2(0f, -44f), new Vector2(980f, 14f), new Color(255, 255, 255, 40), radius: 7f);
        // The fill has the track's exact position and size, so a full fill covers the track and a
        // partial one shows progress along it.
        board.ProgressFill = Shape(bar, "Fill", new Vector2(0f, -44f), new Vector2(980f, 14f), OnlookerColours.Chosen, radius: 7f);
        board.ProgressFill.FillMethod = FillMethod.Horizontal;

        var pause = KitButtons.Pill(bar, "Pause", new Vector2(-425f, 14f), new Vector2(130f, 78f), "II", GamePalette.Tip, 40f);
        pause.OnClick += board.TogglePause;
        // The pill must contain a child named "Label"; the board keeps its text so the caption can
        // follow the paused state. A missing child would throw here, while the screen is built.
        board.PauseLabel = pause.GameObject.Find("Label")!.GetComponent<Text>();
        var step = KitButtons.Pill(bar, "Step", new Vector2(-282f, 14f), new Vector2(130f, 78f), ">|", GamePalette.Tip, 36f);
        step.OnClick += board.Step;
        board.StepButton = step;
        // The position in this array is what SetSpeed receives, so "4×" sends 1, not 4. Changing
        // the order or adding a speed must be matched in the board.
        string[] speeds = ["1×", "4×", "16×"];
        var speedButtons = new Button[speeds.Length];
        var speedFaces = new Image[speeds.Length];
        for (var i = 0; i < speeds.Length; i++)
        {
            // A for loop has one variable for all its rounds, so a handler that captured i would
            // send 3 from each button. The copy gives each handler its own index.
            var index = i;
            // Steps of 136 put the centres at -112, 24 and 160, leaving 12 between buttons 124
            // wide. Trimming the sign gives the names Speed1, Speed4 and Speed16.
            var button = KitButtons.Pill(bar, "Speed" + speeds[i].TrimEnd('×'), new Vector2(-112f + i * 136f, 14f), new Vector2(124f, 78f), speeds[i], OnlookerColours.Unchosen, 36f);
            button.OnClick += () => board.SetSpeed(index);
            speedButtons[i] = button;
            speedFaces[i] = button.GameObject.Find("Face")!.GetComponent<Image>()!;
        }
        board.SpeedButtons = speedButtons;
        board.SpeedFaces = speedFaces;
        var save = KitButtons.Pill(bar, "Save", new Vector2(405f, 14f), new Vector2(170f, 78f), "Save", KitPalette.Link, 36f);
        save.OnClick += board.Save;
        bar.SetActive(false);
        board.Bar = bar;

        // The live note has the same centre as the bar, so the two are alternatives for one place;
        // both start hidden.
        var live = Node(canvas, LiveNoteName, new Vector2(540f, 1852f), new Vector2(900f, 90f));
        Shape(live, "Pill", Vector2.Zero, live.Size, GamePalette.Badge, radius: 45f);
        board.LiveNote = Label(live, "Text", Vector2.Zero, new Vector2(840f, 60f), "", 34f, new Color(190, 205, 235), bold: true);
        live.SetActive(false);

        board.CatchingUp = CatchingUp(canvas);
        // Collects what belongs to somebody playing, so the board can handle it as one group.
        // OfType drops the nulls of controls that do not exist, and a control created after this
        // point is not in the list. For the chat button it is the parent that is taken, so
        // whatever surrounds the button goes with it.
        board.PlayerControls = [.. new[]
        {
            match.ChatButton?.GameObject.Parent,
            canvas.Find(SmallMenuBuilder.RootName),
            match.micToggle?.GameObject,
            match.soundToggle?.GameObject,
            match.firstPrizeObject,
            match.SecondPrizeObject,
        }.OfType<GameObject>()];
        board.PlayerResults = [.. new[] { match.screenshotShareButton?.GameObject, match.facebookShareButton?.GameObject, match.facebookShareText?.GameObject }.OfType<GameObject>()];

        canvas.AddComponent<MatchPresence>().Watch(match);
        WatchersBadge(canvas, match);

        // The offer gets the recorder that already watches this match, so "Replay" works from the
        // same recording.
        var offer = canvas.AddComponent<ReplayOffer>();
        offer.Recorder = recorder;
        offer.Watch(match);
        // The path follows the node names given by ResultWindowBuilder. If a step is missing, both
        // buttons are left out and the rest of the bar still works.
        if (match.GameFinishWindow?.Find("Window")?.Find("Card") is { } card)
        {
            var replay = KitButtons.Pill(card, ReplayButtonName, new Vector2(350f, -520f), new Vector2(180f, 80f), "Replay", OnlookerColours.Chosen, 34f);
            KitArt.BusyRing(replay);
            replay.OnClick += offer.Pressed;
            replay.GameObject.SetActive(false);
            offer.Button = replay.GameObject;
            // Sits at the height of the two share buttons and overlaps them, so it must not be
            // shown together with the PlayerResults group.
            var again = KitButtons.Pill(card, WatchAgainName, new Vector2(0f, 350f), new Vector2(600f, 110f), "Watch again", OnlookerColours.Chosen, 46f);
            again.OnClick += board.WatchAgainPressed;
            again.GameObject.SetActive(false);
            board.WatchAgain = again.GameObject;
        }
        return board;
    }

    // "N watching" under the top bar of a player's board, between the upper panels' names.
    private static void WatchersBadge(GameObject canvas, GameGUIController match)
    {
        var badge = Node(canvas, WatchersName, new Vector2(540f, 196f), new Vector2(240f, 60f));
        Shape(badge, "Pill", Vector2.Zero, badge.Size, GamePalette.Badge, radius: 30f);
        var eye = Shape(badge, "Eye", new Vector2(-82f, 0f), new Vector2(40f, 26f), KitPalette.White, ShapeKind.Circle);
        // The pupil is a child of the eye, so the zero offset means the eye's centre, and it has
        // the pill's colour to look like a hole.
        Shape(eye.GameObject, "Pupil", Vector2.Zero, new Vector2(14f), GamePalette.Badge, ShapeKind.Circle);
        var label = Label(badge, "Count", new Vector2(22f, 0f), new Vector2(160f, 44f), "", 30f, KitPalette.White, bold: true);
        badge.SetActive(false);
        // The type argument names the component, not this method, since C# ignores methods where a
        // type is expected. The component sits on the canvas, so hiding the badge does not
        // deactivate the object that controls it.
        var watchers = canvas.AddComponent<WatchersBadge>();
        watchers.Match = match;
        watchers.Badge = badge;
        watchers.Label = label;
    }

    /// <summary>
    /// Creates the cover at full canvas size with a dim image that takes presses, so the board
    /// beneath cannot be used while it shows. It is returned hidden, for the caller to hand to the
    /// board.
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
