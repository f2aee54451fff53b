/*
 * Builds the match on the board screen and starts its first turn. Awake registers the controller
 * for room events and with GameManager, Start does the set-up in a fixed order, and OnDestroy
 * undoes the registrations. Two numberings run through the code: a seat index points into
 * playerObjects and sets the turn order, while a display position points into the arrays of board
 * objects and has the local player at 0. SeatPlayers ties the two together. After set-up,
 * WaitForAllPlayers polls the ready count in GameManager and hands over to SetTurn; a player
 * coming back to a kept seat goes through ResumeAt instead.
 */
using System.Collections;
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Match.PassAndPlay;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;
using Tamblor.Game.Shell;
using Tamblor.Game.Voice;

namespace Tamblor.Game.Match;

/// <summary>
/// The match controller of the board screen: seats the players around the board with the local player at
/// display position 0, colours the board, charges the entry fee, waits until every seat is ready and then gives
/// the turn from seat to seat until the result window opens. Set up when the screen's first frame starts.
/// </summary>
public sealed partial class GameGUIController : Component, IMatchController, IRoomEventListener
{
    public const int DisplayPositions = 4;
    /// <summary>
    /// Seconds between two looks at the ready count.
    /// </summary>
    public const float ReadinessPoll = 0.1f;

    public GameObject? TIPButtonObject;
    public GameObject? TIPObject;
    public GameObject? firstPrizeObject;
    public GameObject? SecondPrizeObject;
    public Text? firstPrizeText;
    public Text? secondPrizeText;
    public SoundClip? WinSound;
    public SoundClip? oppoTurnSource;
    public bool AllPlayersReady;
    /// <summary>
    /// Indexed by display position, like the dice, timers, home locks and panels. SeatAt reads
    /// these without a length check, so every position in use needs an entry; only the chat bubble
    /// and avatar button arrays may be shorter.
    /// </summary>
    public PawnGroup[] PlayersPawns = [];
    public GameObject[] PlayersDices = [];
    public GameObject[] HomeLockObjects = [];
    public GameObject? ludoBoard;
    public Image?[] diceBackgrounds = [];
    public PawnPictureGroup[] playersPawnsColors = [];
    public PawnPictureGroup[] playersPawnsMultiple = [];
    public Color colorRed = new(250, 62, 58);
    public Color colorBlue = new(0, 157, 255);
    public Color colorYellow = new(234, 242, 5);
    public Color colorGreen = new(71, 196, 49);
    public GameObject? GameFinishWindow;
    /// <summary>
    /// With two seats, places the second player at position 2, opposite the local one, instead of
    /// at position 1.
    /// </summary>
    public bool SecondPlayerOnDiagonal = true;
    public List<string> PlayersIDs = [];
    public GameObject[] Players = [];
    public GameObject[] PlayersTimers = [];
    public GameObject?[] PlayersChatBubbles = [];
    public GameObject?[] PlayersChatBubblesText = [];
    public GameObject?[] PlayersChatBubblesImage = [];
    /// <summary>
    /// The panels in the order the seats are dealt out, local player first. With two seats it holds
    /// just two entries, so its index is not always the display position.
    /// </summary>
    public GameObject[] ActivePlayers = [];
    public Button?[] PlayersAvatarsButton = [];
    public List<Texture?> avatars = [];
    public List<string> names = [];
    /// <summary>
    /// The seats in turn order; currentPlayerIndex and myIndex point into this list, and
    /// GameManager is given the same list object.
    /// </summary>
    public List<PlayerObject> playerObjects = [];
    public int myIndex;
    public string myId = string.Empty;
    /// <summary>
    /// Set from the number of ids when the seats are built; it picks the prizes, and SendFinishTurn
    /// does nothing once it is below 2.
    /// </summary>
    public int ActivePlayersInRoom;
    public List<PlayerObject> playersFinished = [];
    public bool iFinished;
    public bool FinishWindowActive;
    public int firstPlacePrize;
    public int secondPlacePrize;
    public int requiredToStart;
    public Toggle? micToggle;
    public Toggle? soundToggle;

    /// <summary>Plays a table shared on one computer when the lobby left one waiting; idle otherwise.</summary>
    public PassAndPlayTurns? passAndPlay;

    /// <summary>The board picture's turn drawn at set-up (0 to 3), kept for the screen to show and for tests.</summary>
    public int boardOrientation;

    /// <summary>
    /// Made in Start before the coroutine begins and reused for every poll.
    /// </summary>
    private WaitForSeconds? readinessPoll;

    public int currentPlayerIndex { get; set; }

    public SoundClip? myTurnSource { get; set; }

    /// <summary>
    /// Read from the preferences on each access, so a change made during the match counts at once.
    /// </summary>
    public bool vibrateOnTurn => SettingsFlags.IsOn(Game.Preferences, StaticStrings.VibrationsKey);

    /// <summary>The seat colours in the unturned order of the board: blue, red, green, yellow.</summary>
    public Color[] UnturnedColours => [colorBlue, colorRed, colorGreen, colorYellow];

    protected override void Awake()
    {
        RoomEvents.Channel.AddListener(this);
        GameManager.Instance.gameGUIController = this;
        mRtcEngine = VoiceEngine.GetEngine(StaticStrings.VoiceAppId);
    }

    protected override void Start()
    {
        var gm = GameManager.Instance;
        // When this succeeds the screen is only watched, and the rest of Start, with its ready
        // announcement, entry fee and voice, is skipped.
        if (onlooker?.Take(gm) == true)
        {
            StartWatching(gm, onlooker);
            return;
        }
        // A player back in a kept seat was counted ready and paid when the match began.
        var back = gm.seatComingBack;
        // Cleared as soon as it is read, so that a later match does not start as a return to this
        // seat.
        gm.seatComingBack = null;
        // A private match begins once two seats are ready; other types wait for the full required
        // number.
        requiredToStart = gm.type == MyGameType.Private ? 2 : gm.requiredPlayers;
        ShowVoiceSettings();
        if (back is null)
        {
            Announce(ReadyToPlayEvent.Instance);
        }
        // The draw only affects the picture and the colours of the display positions; seat order
        // and turn order do not depend on it.
        ColourBoard(Game.Random.Range(0, BoardOrientation.Count));
        if (!gm.offlineMode && back is null)
        {
            MatchRecordWrites.ChargeEntryFee(gm.myPlayerData, gm.payoutCoins);
        }
        currentPlayerIndex = 0;
        emojiSprites = StaticGameVariablesController.instance?.emoji ?? [];
        var sharedTable = passAndPlay?.Take(gm);
        // Must be known before SeatPlayers, which finds the local seat by this id. At a shared
        // table the first person takes that role; otherwise it is the signed-in account, or empty
        // without one.
        myId = sharedTable?.FirstPersonId ?? PlayFabManager.instance?.PlayFabId ?? string.Empty;
        SeatPlayers(gm, sharedTable);
        passAndPlay?.Begin(this);
        // A first player outside the list falls back to seat 0: with two seats, a value of 3 gives
        // 0. The check needs the seats already built.
        currentPlayerIndex = gm.firstPlayerInGame < playerObjects.Count ? gm.firstPlayerInGame : 0;
        gm.currentPlayer = playerObjects[currentPlayerIndex];
        gm.playerObjects = playerObjects;
        // Needs ActivePlayersInRoom, which SeatPlayers has just set.
        SetUpPrizes(gm.payoutCoins);
        SetUpVariant(gm);
        RememberedMatch.Save(Game, gm);
        // A returning player joins a match already under way, so the readiness wait and the first
        // SetTurn are left out.
        if (back is not null)
        {
            SetUpVoice(gm);
            StartCoroutine(ResumeAt(back));
            return;
        }
        // Goes before the wait because it raises the ready count for seats that send nothing;
        // without it the wait could not end in a match with computer seats that needs all of them.
        CountSeatsThatNeverAnnounce(gm);
        CheckPlayersIfShouldFinishGame();
        readinessPoll = new WaitForSeconds(ReadinessPoll);
        StartCoroutine(WaitForAllPlayers());
        SetUpVoice(gm);
        Seated?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        RoomEvents.Channel.RemoveListener(this);
        // Another controller may have registered itself in the meantime; only the controller's own
        // entry is cleared.
        if (GameManager.Instance.gameGUIController == this)
        {
            GameManager.Instance.gameGUIController = null;
        }
        CloseVoice();
    }

    /// <summary>Turns the board picture and gives display position k its colour on the dice plate and every pawn picture.</summary>
    private void ColourBoard(int r)
    {
        boardOrientation = r;
        if (ludoBoard is not null)
        {
            ludoBoard.Rotation = BoardOrientation.Rotation(r);
        }
        // The property builds a new array on each read, so it is taken once for the whole loop.
        var unturned = UnturnedColours;
        for (var k = 0; k < DisplayPositions; k++)
        {
            var colour = BoardOrientation.ColourAt(r, k, unturned);
            // Plates may be missing or fewer than four; such a position simply gets no plate
            // colour.
            if (k < diceBackgrounds.Length && diceBackgrounds[k] is { } plate)
            {
                plate.Color = colour;
            }
            Tint(playersPawnsColors, k, colour);
            Tint(playersPawnsMultiple, k, colour);
        }
    }

    private static void Tint(PawnPictureGroup[] groups, int k, Color colour)
    {
        if (k >= groups.Length)
        {
            return;
        }
        foreach (var picture in groups[k].objectsArray)
        {
            picture.Color = colour;
        }
    }

    /// <summary>
    /// Fills the seat list and its parallel lists, then deals the seats to display positions
    /// starting from the local player. The caller must have set myId.
    /// </summary>
    private void SeatPlayers(GameManager gm, PassAndPlayTable? sharedTable)
    {
        if (Watching is { } watcher)
        {
            playerObjects = watcher.BuildSeats();
            PlayersIDs = [.. playerObjects.Select(seat => seat.id)];
            names = [.. playerObjects.Select(seat => seat.name)];
            avatars = [.. playerObjects.Select(seat => seat.avatar)];
        }
        else
        {
            PlayersIDs = sharedTable?.Ids ?? SeatList.PlayersIDs(myId, gm.opponentsIDs);
            names = [gm.nameMy, .. gm.opponentsNames];
            avatars = [gm.avatarMy, .. gm.opponentsAvatars];
            // A shared table can only have come from passAndPlay, so passAndPlay is not null on
            // that branch.
            playerObjects = sharedTable is null ? SeatList.Build(myId, gm.nameMy, gm.avatarMy, gm) : passAndPlay!.BuildSeats();
        }
        var display = SeatList.DisplayList(playerObjects);
        ActivePlayersInRoom = PlayersIDs.Count;
        var two = playerObjects.Count == 2;
        if (two && SecondPlayerOnDiagonal)
        {
            HidePosition(1);
            HidePosition(3);
            // Packed to two entries, so the second seat dealt finds its panel at index 1 although
            // it sits at position 2.
            ActivePlayers = [Players[0], Players[2]];
        }
        else if (two)
        {
            HidePosition(2);
            HidePosition(3);
            ActivePlayers = [Players[0], Players[1]];
        }
        else
        {
            ActivePlayers = [.. Players];
        }
        // An id that is in no seat gives -1, which is raised to 0 so that the first seat is shown
        // at position 0.
        myIndex = Watching?.ShownFirst(playerObjects) ?? Math.Max(0, GetPlayerPosition(myId));
        gm.myPlayerIndex = myIndex;
        for (var l = 0; l < display.Count; l++)
        {
            // Rotates the seats so that the local one comes first: with four seats and myIndex 2,
            // l = 0, 1, 2, 3 gives seats 2, 3, 0, 1.
            var g = (myIndex + l) % display.Count;
            var seat = display[g];
            int position;
            if (two && SecondPlayerOnDiagonal)
            {
                position = l == 0 ? 0 : 2;
            }
            else if (!seat.isInRoom)
            {
                // An absent player's seat keeps its index in the list but gets no board objects
                // here; setCurrentPlayerIndex passes over seats without an active panel.
                HidePosition(l);
                continue;
            }
            else
            {
                position = l;
            }
            SeatAt(seat, g, position);
            // Indexed by l and not by position, to match the packed ActivePlayers. It has to be
            // set before Panel, which looks the panel up through it.
            seat.AvatarObject = ActivePlayers[l];
            Panel(seat)?.Show(seat.name, seat.avatar);
        }
    }

    private void SeatAt(PlayerObject seat, int seatIndex, int position)
    {
        seat.timer = PlayersTimers[position];
        seat.ChatBubble = At(PlayersChatBubbles, position);
        seat.ChatBubbleText = At(PlayersChatBubblesText, position);
        seat.ChatbubbleImage = At(PlayersChatBubblesImage, position);
        seat.dice = PlayersDices[position];
        seat.pawns = PlayersPawns[position].objectsArray;
        foreach (var pawn in seat.pawns)
        {
            if (pawn.GetComponent<LudoPawnController>() is { } controller)
            {
                // Pawns get the seat index, not the display position, so they point into
                // playerObjects whichever way the board is rotated.
                controller.playerIndex = seatIndex;
            }
        }
        seat.homeLockObjects = HomeLockObjects[position];
        // Position 0 is the viewer's own place, so its avatar opens no player card.
        if (position != 0 && position < PlayersAvatarsButton.Length && PlayersAvatarsButton[position] is { } avatarButton)
        {
            // The handler captures the id as it is now; a later change to the seat's id would not
            // reach it.
            var id = seat.id;
            avatarButton.OnClick += () => ButtonClick(id);
        }
    }

    /// <summary>A display position without a player: its panel, pawns and dice stay hidden for the whole match.</summary>
    private void HidePosition(int position)
    {
        Players[position].SetActive(false);
        foreach (var pawn in PlayersPawns[position].objectsArray)
        {
            pawn.SetActive(false);
        }
        PlayersDices[position].SetActive(false);
    }

    private void SetUpPrizes(int fee)
    {
        (firstPlacePrize, secondPlacePrize) = PrizeTable.For(ActivePlayersInRoom, fee);
        if (firstPrizeText is not null)
        {
            firstPrizeText.Content = firstPlacePrize.ToString(CultureInfo.InvariantCulture);
        }
        if (secondPrizeText is not null)
        {
            secondPrizeText.Content = secondPlacePrize.ToString(CultureInfo.InvariantCulture);
        }
        // Without a second prize its display is hidden and the first prize moves into its place.
        if (secondPlacePrize == 0 && SecondPrizeObject is not null)
        {
            SecondPrizeObject.SetActive(false);
            if (firstPrizeObject is not null)
            {
                firstPrizeObject.LocalPosition = SecondPrizeObject.LocalPosition;
            }
        }
    }

    private void SetUpVariant(GameManager gm)
    {
        // Assigned for every mode, so a value left in GameManager by an earlier match does not
        // carry over.
        gm.needToKillOpponentToEnterHome = gm.mode is MyGameMode.Master or MyGameMode.Quick;
        if (gm.needToKillOpponentToEnterHome)
        {
            foreach (var seat in playerObjects)
            {
                seat.homeLockObjects?.SetActive(true);
            }
        }
    }

    /// <summary>
    /// Computer seats never announce that they are ready, nor does anyone when there is no room. A person who left
    /// the room while the board was loading will not play either: their seat leaves play now, as after any
    /// departure, so that neither the readiness wait nor the turn waits for it.
    /// </summary>
    private void CountSeatsThatNeverAnnounce(GameManager gm)
    {
        var room = MatchRoom.Current;
        for (var i = 0; i < playerObjects.Count; i++)
        {
            var seat = playerObjects[i];
            // With three computer seats and one local player this adds 3; the local seat is left
            // out because Start has already announced it.
            if (seat.isBot || (room is null && seat.id != myId))
            {
                gm.readyPlayersCount++;
            }
            else if (seat.id != myId && room?.IsInRoom(seat.id) == false)
            {
                Game.Log.Info($"Seat {i} ({seat.id}) left before the board opened.");
                // Takes the seat out of play instead of counting it as ready.
                setPlayerDisconnected(i);
            }
        }
    }

    /// <summary>
    /// Waits before the first check, so at least one poll passes before a turn is given, even when
    /// everyone is already counted.
    /// </summary>
    private IEnumerator WaitForAllPlayers()
    {
        do
        {
            yield return readinessPoll;
        }
        while (GameManager.Instance.readyPlayersCount < requiredToStart);
        // The match can end while seats are still being awaited; the first turn must not start
        // behind an open result window.
        if (FinishWindowActive)
        {
            yield break;
        }
        AllPlayersReady = true;
        SetTurn();
    }

    /// <summary>
    /// Null for a seat that was given no panel, which IsSeatPlaying treats as not playing.
    /// </summary>
    private PlayerAvatarController? Panel(PlayerObject seat) => seat.AvatarObject?.GetComponent<PlayerAvatarController>();

    /// <summary>
    /// Lets the optional chat bubble arrays be shorter than the number of positions; the seat then
    /// just has no bubble.
    /// </summary>
    private static GameObject? At(GameObject?[] objects, int position) => position < objects.Length ? objects[position] : null;
}
