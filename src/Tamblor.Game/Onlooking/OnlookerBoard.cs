using System.Globalization;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Replays;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// The board of a watched match: feeds the match's items to the board's own handlers at the times they happened,
/// while the board plays the computer seats itself as every device of the room did. A replay runs at 1×, 4× or
/// 16× (the game's clock runs that much faster, so the waits between items and every animation shrink alike), can
/// pause and step one item on; a friend's match is caught up fast, silently, and then shown as it happens.
/// </summary>
public sealed class OnlookerBoard : Component, IMatchOnlooker
{
    public static readonly float[] Speeds = [1f, 4f, 16f];

    /// <summary>How much faster the clock runs while a friend's match is caught up.</summary>
    public const float CatchUpSpeed = 60f;

    public const float NoteSeconds = 3f;

    /// <summary>How fast the clock runs once a friend's match is caught up: as fast as the players' own, normally 1.</summary>
    public float LiveSpeed = 1f;

    public GameObject? Bar;
    public Text? Status;
    public Image? ProgressFill;
    public Text? ClockText;
    public Button[] SpeedButtons = [];
    public Image[] SpeedFaces = [];
    public Text? PauseLabel;
    public Button? StepButton;
    public GameObject? Chip;
    public Image? ChipFace;
    public Text? ChipTitle;
    public GameObject? CatchingUp;
    public GameObject? WatchAgain;

    /// <summary>Under a friend's live match: whom the board follows, and that it only watches.</summary>
    public Text? LiveNote;

    /// <summary>What a watcher cannot use: the chat button, the small menu, the voice switches.</summary>
    public GameObject[] PlayerControls = [];

    /// <summary>What the result window shows only to players: prizes and sharing.</summary>
    public GameObject[] PlayerResults = [];

    private readonly HashSet<string> readySenders = new(StringComparer.Ordinal);
    private OnlookerChannel? channel;
    private IRulesRandom? random;
    private WatchedRoom? room;
    private GameGUIController? match;
    private float previousVolume = 1f;
    private bool muted;
    private float noteUntil;
    private bool noteShown;
    private int shownSecond = int.MinValue;
    private PlayerObject? shownTurn;
    private bool turnShown;
    private bool ready;
    private int next;
    private double shownAt;
    private double sinceLast;
    private int speedIndex;
    private bool paused;
    private bool stepping;
    private bool stepTaken;
    private bool stepHanded;

    public WatchedMatch? Watched { get; private set; }

    public float Speed => Speeds[speedIndex];

    public bool Paused => paused;

    public bool CaughtUp { get; private set; }

    /// <summary>Share of the match shown so far, 0 to 1.</summary>
    public float Progress
    {
        get
        {
            var duration = Duration;
            return duration <= 0 ? (Watched is null || next >= Watched.Items.Count ? 1f : 0f) : (float)Math.Clamp(Position / duration, 0d, 1d);
        }
    }

    /// <summary>Items handed to the board so far.</summary>
    public int Delivered => next;

    // The person the watcher follows, as the chip names them.
    private string WatchedName => Watched?.Replay.Summary.Players is [var first, ..] ? first.Name : string.Empty;

    private double Duration => Watched is { Items.Count: > 0 } watched ? (watched.Items[^1].AtMilliseconds - watched.OriginMilliseconds) / 1000d : 0d;

    private bool CatchingUpNow => Watched is { Live: true } && !CaughtUp;

    public bool Take(GameManager manager)
    {
        Watched = manager.TakeWatchedMatch();
        channel = RoomEvents.Channel as OnlookerChannel;
        random = RulesRandom.Current;
        room = MatchRoom.Current as WatchedRoom;
        if (Watched is not null && channel is null)
        {
            Game.Log.Error("A watched match opened without its channel; the board plays it from a seat instead.");
            Watched = null;
        }
        return Watched is not null;
    }

    public List<PlayerObject> BuildSeats()
    {
        var seats = Watched!.Replay.Seats.Select(SeatLooks.Seat).ToList();
        SeatList.Sort(seats);
        return seats;
    }

    public int? Orientation => Watched?.Replay.Orientation;

    // The person the match is watched for (the friend, or the one who kept the replay) sits at the bottom.
    public int ShownFirst(IReadOnlyList<PlayerObject> seats)
    {
        var first = Watched?.Replay.Summary.Players is [var person, ..] ? person.AccountId : null;
        var fallback = 0;
        for (var i = seats.Count - 1; i >= 0; i--)
        {
            if (seats[i].id == first)
            {
                return i;
            }
            if (!seats[i].isBot)
            {
                fallback = i;
            }
        }
        return fallback;
    }

    public void Begin(GameGUIController board)
    {
        match = board;
        var watched = Watched!;
        foreach (var seat in board.playerObjects)
        {
            seat.Dice.isMyDice = false;
            if (seat.timer?.GetComponent<UpdatePlayerTimer>() is { } timer)
            {
                timer.myTimer = false;
            }
            if (watched.Replay.Seats.FirstOrDefault(kept => kept.Id == seat.id) is { } kept)
            {
                SeatLooks.Complete(seat, kept, Game.Log);
            }
        }
        foreach (var control in PlayerControls)
        {
            control.SetActive(false);
        }
        foreach (var button in board.PlayersAvatarsButton)
        {
            if (button is not null)
            {
                button.Interactable = false;
            }
        }
        next = watched.FirstItem;
        Bar?.SetActive(!watched.Live);
        Chip?.SetActive(true);
        if (LiveNote is not null)
        {
            LiveNote.Content = $"Watching {WatchedName}: the players see you are here";
            LiveNote.GameObject.Parent?.SetActive(watched.Live);
        }
        if (ChipTitle is not null)
        {
            ChipTitle.Content = watched.Live ? "LIVE" : "REPLAY";
        }
        if (ChipFace is not null)
        {
            ChipFace.Color = watched.Live ? OnlookerColours.Live : OnlookerColours.Replay;
        }
        CatchingUp?.SetActive(watched.Live);
        board.ResultShown += ShowResult;
        if (watched.Live)
        {
            previousVolume = Game.Audio.MasterVolume;
            Game.Audio.MasterVolume = 0f;
            muted = true;
        }
        ApplySpeed();
        ShowControls();
    }

    public void Leave()
    {
        Watched?.StopWatching?.Invoke();
        Restore();
    }

    /// <summary>The speed buttons: 1×, 4× or 16×.</summary>
    public void SetSpeed(int index)
    {
        speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
        ApplySpeed();
        ShowControls();
    }

    public void TogglePause()
    {
        paused = !paused;
        stepping = false;
        ApplySpeed();
        ShowControls();
    }

    /// <summary>Plays on to the next item, shows it to its end, then pauses again.</summary>
    public void Step()
    {
        if (Watched is not { } watched || match is not { FinishWindowActive: false } || next >= watched.Items.Count)
        {
            return;
        }
        paused = true;
        stepping = true;
        stepTaken = false;
        stepHanded = false;
        ApplySpeed();
        ShowControls();
    }

    /// <summary>Writes this replay to the saved replays folder and says where.</summary>
    public void Save()
    {
        if (Watched is null)
        {
            return;
        }
        try
        {
            // Saved as it is shown now, so the file opens in these colours even where the match's own were not known.
            var shown = Watched.Replay with { Version = ReplayFile.CurrentVersion, Orientation = match?.boardOrientation ?? Watched.Replay.Orientation };
            var path = LocalReplays.Of(Game).Save(shown);
            Note($"Saved as {Path.GetFileName(path)}");
            Game.Log.Info($"Replay saved to {path}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Note("Could not save the replay");
            Game.Log.Warning($"Saving the replay failed: {ex.Message}");
        }
    }

    /// <summary>The result window's "Watch again": the same replay from the start.</summary>
    public void WatchAgainPressed()
    {
        if (Watched is { Live: false } watched)
        {
            Restore();
            OnlookerLauncher.Open(Game, new WatchedMatch(watched.Replay, live: false));
        }
    }

    protected override void Update()
    {
        if (match is null || Watched is not { } watched || match.FinishWindowActive)
        {
            return;
        }
        sinceLast += Time.DeltaTime;
        var items = watched.Items;
        while (next < items.Count && TurnCame(items[next]) && (stepping ? !stepTaken : Due(next)))
        {
            var item = items[next++];
            var at = TimeOf(item);
            sinceLast = stepping ? 0d : Math.Max(0d, sinceLast - (at - shownAt));
            shownAt = at;
            if (stepping)
            {
                stepTaken = true;
                Play(item, () => stepHanded = true);
            }
            else
            {
                Play(item, static () => { });
            }
            if (match.FinishWindowActive)
            {
                return;
            }
        }
        if (stepping && stepHanded && BoardAtRest)
        {
            stepping = false;
            sinceLast = 0d;
            ApplySpeed();
        }
        if (CatchingUpNow && next >= watched.HistoryCount && BoardAtRest)
        {
            CaughtUp = true;
            CatchingUp?.SetActive(false);
            Unmute();
            ApplySpeed();
        }
        if (watched.EndedBecause is { } reason && next >= items.Count && Status is not null)
        {
            Status.Content = reason;
        }
        ShowControls();
    }

    protected override void OnDestroy() => Restore();

    private static bool BoardAtRest => GameManager.Instance.miniGame is not LudoGameController { IsAtRest: false };

    // A live item is shown as it comes once caught up; history and replays keep the times they happened at.
    private bool Due(int index) => (Watched!.Live && CaughtUp) || TimeOf(Watched.Items[index]) - shownAt <= sinceLast;

    // What a seat sent in its turn waits until its turn begins here: the board plays the computer seats itself, at
    // the pace of its own frames, and may come to the seat later than the players' devices did;
    private bool TurnCame(MatchLogItem item)
    {
        var board = match!;
        if (item is not { Kind: MatchLogItemKind.Event, Event: { } roomEvent })
        {
            return true;
        }
        var seat = (EnumPhoton)roomEvent.Code switch
        {
            EnumPhoton.NextPlayerTurn or EnumPhoton.FinishedGame => board.GetPlayerPosition(roomEvent.Sender),
            _ when roomEvent.Code is (byte)EnumGame.DiceRoll or (byte)EnumGame.PawnMove => board.GetPlayerPosition(roomEvent.Sender),
            _ => -1,
        };
        // and only once the board has shown its last roll or move, so the turn's events never pile up behind a walk.
        return seat < 0 || (board.AllPlayersReady && BoardAtRest && (seat == board.currentPlayerIndex || !board.IsSeatPlaying(seat)));
    }

    // The log's time of what is shown now: the last item played and the wait since, up to the next item.
    private double Position => Watched is { } watched && next < watched.Items.Count ? Math.Min(shownAt + sinceLast, TimeOf(watched.Items[next])) : shownAt;

    private double TimeOf(MatchLogItem item) => (item.AtMilliseconds - Watched!.OriginMilliseconds) / 1000d;

    private void Play(MatchLogItem item, Action delivered)
    {
        var board = match!;
        room?.Follow(item);
        switch (item.Kind)
        {
            case MatchLogItemKind.Event when item.Event is { } roomEvent:
                PlayEvent(board, roomEvent, delivered);
                return;
            case MatchLogItemKind.PlayerLeft:
                board.OnPlayerLeftRoom(item.AccountId);
                break;
            case MatchLogItemKind.PlayerInactive:
                board.OnPlayerAway(item.AccountId);
                break;
            case MatchLogItemKind.PlayerReturned:
                board.OnPlayerBackInRoom(item.AccountId);
                break;
        }
        delivered();
    }

    private void PlayEvent(GameGUIController board, RoomEvent roomEvent, Action delivered)
    {
        object? content = roomEvent.Content.Kind switch
        {
            RealtimeValueKind.Integer => roomEvent.Content.Integer,
            RealtimeValueKind.Text => roomEvent.Content.Text,
            _ => null,
        };
        switch ((EnumPhoton)roomEvent.Code)
        {
            // The table's start and computer fill made the seats; they are not the board's.
            case EnumPhoton.BeginPrivateGame or EnumPhoton.StartWithBots or EnumPhoton.StartGame:
                delivered();
                return;
            case EnumPhoton.ReadyToPlay:
                if (readySenders.Add(roomEvent.Sender) && board.GetPlayerPosition(roomEvent.Sender) >= 0)
                {
                    board.CountWatchedReady();
                }
                delivered();
                return;
        }
        if (SenderRules.Refusal(roomEvent.Code, roomEvent.Sender, content, board.playerObjects) is { } refusal)
        {
            Game.Log.Warning($"Dropped watched event {roomEvent.Code} from {roomEvent.Sender}: {refusal}");
            delivered();
            return;
        }
        channel!.Deliver(roomEvent.Code, roomEvent.Sender, content, delivered);
    }

    private void ApplySpeed()
    {
        if (match is null || match.FinishWindowActive)
        {
            Time.TimeScale = 1f;
            return;
        }
        Time.TimeScale = CatchingUpNow ? CatchUpSpeed : Watched is { Live: true } ? LiveSpeed : paused && !stepping ? 0f : Speed;
    }

    private void ShowResult(GameGUIController board)
    {
        Time.TimeScale = 1f;
        Unmute();
        CatchingUp?.SetActive(false);
        Bar?.SetActive(false);
        Chip?.SetActive(false);
        LiveNote?.GameObject.Parent?.SetActive(false);
        foreach (var part in PlayerResults)
        {
            part.SetActive(false);
        }
        if (board.GameFinishWindow?.GetComponent<GameFinishWindowController>() is { } window)
        {
            foreach (var prize in window.PrizeMainObjects)
            {
                prize.SetActive(false);
            }
            if (window.Title is not null && Watched is { Live: false })
            {
                window.Title.Content = GameFinishWindowController.ReplayTitle;
            }
        }
        WatchAgain?.SetActive(Watched is { Live: false });
    }

    private void ShowControls()
    {
        if (Watched is not { } watched || match is null)
        {
            return;
        }
        if (ProgressFill is not null)
        {
            ProgressFill.FillAmount = watched.Live ? 1f : Progress;
        }
        // Texts change only when what they say does, so a running replay's frames make no new strings.
        var second = watched.Live ? -1 : (int)Position;
        if (ClockText is not null && second != shownSecond)
        {
            shownSecond = second;
            ClockText.Content = watched.Live ? WatchedName : $"{Minutes(Position)} / {Minutes(Duration)}";
        }
        for (var i = 0; i < SpeedFaces.Length; i++)
        {
            SpeedFaces[i].Color = i == speedIndex ? OnlookerColours.Chosen : OnlookerColours.Unchosen;
        }
        if (PauseLabel is not null)
        {
            PauseLabel.Content = paused ? ">" : "II";
        }
        if (StepButton is not null)
        {
            StepButton.Interactable = next < watched.Items.Count;
        }
        if (Status is not null && watched.EndedBecause is null && Time.UnscaledTime >= noteUntil)
        {
            var seat = match.AllPlayersReady ? GameManager.Instance.currentPlayer : null;
            if (!turnShown || seat != shownTurn || ready != match.AllPlayersReady || noteShown)
            {
                turnShown = true;
                shownTurn = seat;
                ready = match.AllPlayersReady;
                noteShown = false;
                Status.Content = !match.AllPlayersReady ? "Waiting for the players..." : seat is null ? string.Empty : $"{seat.name}'s turn";
            }
        }
    }

    // A note stands in the turn line for a moment, on the real clock, so a paused replay still shows it.
    private void Note(string text)
    {
        if (Status is not null)
        {
            Status.Content = text;
            noteShown = true;
            noteUntil = Time.UnscaledTime + NoteSeconds;
        }
    }

    private void Unmute()
    {
        if (muted)
        {
            muted = false;
            Game.Audio.MasterVolume = previousVolume;
        }
    }

    // The game's clock, sound, channel and draws are the whole instance's: they go back as they were for a seat.
    private void Restore()
    {
        Time.TimeScale = 1f;
        Unmute();
        if (channel is not null && RoomEvents.Channel == channel)
        {
            RoomEvents.Channel = new NoRoomEventChannel();
        }
        if (room is not null && MatchRoom.Current == room)
        {
            MatchRoom.Current = null;
        }
        if (Watched is not null && RulesRandom.Current == random)
        {
            RulesRandom.Current = new EngineRulesRandom(Game.Random);
        }
    }

    private static string Minutes(double seconds)
    {
        var whole = (int)Math.Max(0, seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{whole / 60}:{whole % 60:00}");
    }
}
