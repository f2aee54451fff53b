using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby;

/// <summary>
/// The matchmaking screen: the opponent seats of the table being gathered, each searching until its player
/// arrives, and the seat counter that decides when the table is complete. It lives in the menu scene and is gone
/// once the board scene opens.
/// </summary>
public sealed partial class ControlAvatars : Component
{
    public const int OpponentSlots = 3;
    public const string FetchingRoomCode = "Fetching...";
    public const float CancelDelaySeconds = 3f;

    public SoundClip? playerJoin;
    public SoundClip? playerLeft;
    public GameObject? FailedToJoinRoomWindow;
    public GameObject? CancelButton;
    public Button? startButtonPrivate;
    public GameObject? RoomIDObject;
    public Text? RoomIDText;
    public GameObject?[] OppoProgressBar = new GameObject?[OpponentSlots];

    /// <summary>Per slot, the whole seat: hidden for the slots a two-seat table does not have.</summary>
    public GameObject?[] OppoSeat = new GameObject?[OpponentSlots];

    public GameObject?[] OppoAvatar = new GameObject?[OpponentSlots];
    public Image?[] OppoAvatarImage = new Image?[OpponentSlots];

    /// <summary>Per slot, the arrived player's name under the picture.</summary>
    public Text?[] OppoNameText = new Text?[OpponentSlots];

    public GameObject?[] InviteToJoinButtons = new GameObject?[OpponentSlots];
    public GameObject? cancelGameButton;

    /// <summary>Shown from the cancel tap until the cancel takes effect or comes to nothing.</summary>
    public GameObject? cancellingMessage;

    public GameObject? matchPlayersCanvas;

    private ScheduledCall? pendingCancel;

    private static bool CreatesPrivateRoom(GameManager manager) => manager.type == MyGameType.Private && !manager.JoinedByID;

    /// <summary>Prepares the screen for a new search and shows it.</summary>
    public void reset()
    {
        var manager = GameManager.Instance;
        var creator = CreatesPrivateRoom(manager);
        if (startButtonPrivate is not null)
        {
            startButtonPrivate.Interactable = false;
        }
        ResetPrivateControls(creator);
        if (RoomMatchmaking.Current is { } online)
        {
            online.imReady = true;
        }
        RoomMatchmaking.Current?.SetKeepAliveInBackground(creator ? StaticStrings.photonDisconnectTimeoutLong : StaticStrings.photonDisconnectTimeout);
        manager.requiredPlayers = SeatsAtTable(manager);
        RoomIDObject?.SetActive(creator);
        if (creator && RoomIDText is not null)
        {
            RoomIDText.Content = FetchingRoomCode;
        }
        CancelButton?.SetActive(false);
        for (var slot = 0; slot < OpponentSlots; slot++)
        {
            var shown = StaticStrings.isFourPlayerModeEnabled || slot == 0;
            InviteToJoinButtons[slot]?.SetActive(creator && shown);
            OppoAvatar[slot]?.SetActive(false);
        }
        // The cancel of a random search is hidden by its own tap; every new search brings it back.
        pendingCancel?.Cancel();
        pendingCancel = null;
        cancellingMessage?.SetActive(false);
        cancelGameButton?.SetActive(manager.type is MyGameType.TwoPlayer or MyGameType.FourPlayer && !manager.offlineMode);
        FailedToJoinRoomWindow?.SetActive(false);
        matchPlayersCanvas?.SetActive(true);
        var twoSeats = manager.requiredPlayers == 2;
        for (var slot = 0; slot < OpponentSlots; slot++)
        {
            OppoSeat[slot]?.SetActive(slot == 0 || !twoSeats);
            OppoProgressBar[slot]?.SetActive(slot == 0 || !twoSeats);
        }
    }

    /// <summary>Shows the private room's cancel button; random tables have the search's own cancel instead.</summary>
    public void setCancelButton() => CancelButton?.SetActive(GameManager.Instance.type == MyGameType.Private);

    /// <summary>The room exists under <paramref name="code"/>: kept for invitations and shown to a private room's creator.</summary>
    public void updateRoomID(string code)
    {
        var manager = GameManager.Instance;
        manager.privateRoomID = code;
        if (RoomIDText is not null)
        {
            RoomIDText.Content = code;
        }
        if (CreatesPrivateRoom(manager))
        {
            ShowCodeHint();
        }
    }

    /// <summary>The room could not be joined or is gone; the window carries its own wording, so <paramref name="reason"/> is only logged.</summary>
    public void ShowJoinFailed(string reason)
    {
        Game.Log.Info($"Showing the failed-to-join window: {reason}");
        FailedToJoinRoomWindow?.SetActive(true);
    }

    /// <summary>The failed-to-join window's OK: back to the table choice.</summary>
    public void CloseJoinFailed()
    {
        FailedToJoinRoomWindow?.SetActive(false);
        CloseScreen();
    }

    /// <summary>The random search's cancel button: it disappears at once and the search ends three seconds later, unless someone has joined by then.</summary>
    public void cancelMatching()
    {
        cancelGameButton?.SetActive(false);
        cancellingMessage?.SetActive(true);
        pendingCancel?.Cancel();
        pendingCancel = Invoke(cancelGameInvoke, CancelDelaySeconds);
    }

    /// <summary>Ends the search when this player is still alone at the table; with another player present the table goes on.</summary>
    public void cancelGameInvoke()
    {
        pendingCancel = null;
        cancellingMessage?.SetActive(false);
        if (RoomMatchmaking.Current is { } online && online.PlayersInRoom > 1)
        {
            Game.Log.Info("Cancel ignored: another player is already at the table.");
            return;
        }
        LeaveTable();
    }

    /// <summary>The private room's cancel: no computer players after all, and out of the room.</summary>
    public void CancelWaitingForPlayer()
    {
        RoomMatchmaking.Current?.CancelStartGameWithBots();
        LeaveTable();
    }

    /// <summary>Leaves the table (the room, or the search for one) and returns to the table choice.</summary>
    public void LeaveTable()
    {
        RoomMatchmaking.Current?.CancelSearch();
        CloseScreen();
    }

    private void CloseScreen()
    {
        pendingCancel?.Cancel();
        pendingCancel = null;
        StopPrivateSteps();
        if (RoomMatchmaking.Current is { } online)
        {
            online.imReady = false;
        }
        matchPlayersCanvas?.SetActive(false);
        RoomMatchmaking.Current?.SetKeepAliveInBackground(StaticStrings.photonDisconnectTimeoutLong);
    }

    /// <summary>
    /// A player's data is ready for opponent slot <paramref name="slot"/>: counted in any case, shown in place of
    /// the slot's progress ring when the slot still holds that id; a full table starts the match.
    /// </summary>
    public void PlayerJoined(int slot, string id)
    {
        var manager = GameManager.Instance;
        manager.currentPlayersCount += 1;
        if (!manager.opponentsIDs.Contains(id))
        {
            return;
        }
        Play(playerJoin);
        RestartLongWait(false);
        InviteToJoinButtons[slot]?.SetActive(false);
        OppoProgressBar[slot]?.SetActive(false);
        OppoAvatar[slot]?.SetActive(true);
        if (manager.opponentsAvatars[slot] is { } picture && OppoAvatarImage[slot] is { } image)
        {
            image.Texture = picture;
            image.Shape = ShapeKind.Texture;
            image.Color = Color.White;
        }
        if (OppoNameText[slot] is { } name)
        {
            name.Content = manager.opponentsNames[slot];
        }
        var online = RoomMatchmaking.Current;
        if (manager.currentPlayersCount < manager.requiredPlayers)
        {
            if (online is { IsMasterClient: true })
            {
                online.WaitForNewPlayer();
            }
        }
        else if (manager.offlineMode)
        {
            BoardSceneLoader.LoadGameScene(Game);
        }
        else if (online is { IsMasterClient: true })
        {
            online.StartGame();
        }
    }

    /// <summary>The player of opponent slot <paramref name="slot"/> left: the slot is emptied and its ring turns again.</summary>
    public void PlayerDisconnected(int slot)
    {
        var manager = GameManager.Instance;
        Play(playerLeft);
        manager.currentPlayersCount -= 1;
        manager.opponentsIDs[slot] = string.Empty;
        manager.opponentsNames[slot] = string.Empty;
        manager.opponentsAvatars[slot] = null;
        if (CreatesPrivateRoom(manager))
        {
            InviteToJoinButtons[slot]?.SetActive(true);
            RestartLongWait(manager.currentPlayersCount <= 1);
        }
        OppoAvatar[slot]?.SetActive(false);
        OppoProgressBar[slot]?.SetActive(true);
    }

    protected override void Start() => GameManager.Instance.controlAvatars = this;

    protected override void OnDestroy()
    {
        var manager = GameManager.Instance;
        if (manager.controlAvatars == this)
        {
            manager.controlAvatars = null;
        }
    }

    /// <summary>Two seats at a two-seat table; four elsewhere in four-seat mode, where a game against the computer keeps the table screen's choice.</summary>
    private static int SeatsAtTable(GameManager manager) => manager.type switch
    {
        MyGameType.TwoPlayer => 2,
        _ when !StaticStrings.isFourPlayerModeEnabled => 2,
        MyGameType.Computer => manager.requiredPlayers == 2 ? 2 : 4,
        _ => 4,
    };

    private void Play(SoundClip? clip)
    {
        if (clip is not null)
        {
            Game.Audio.Play(clip);
        }
    }
}
