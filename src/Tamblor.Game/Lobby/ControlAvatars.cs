using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Economy;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby;

/// <summary>
/// The matchmaking screen: the opponent seats of the table being gathered, each searching until its player
/// arrives, and the seat counter that decides when the table is complete. It lives in the menu scene and is gone
/// once the board scene opens.
/// </summary>
public sealed class ControlAvatars : Component
{
    public const int OpponentSlots = 3;
    public const string FetchingRoomCode = "Fetching...";

    public SoundClip? playerJoin;
    public SoundClip? playerLeft;
    public GameObject? FailedToJoinRoomWindow;
    public GameObject? CancelButton;
    public Button? startButtonPrivate;
    public GameObject? RoomIDObject;
    public Text? RoomIDText;
    public GameObject?[] OppoProgressBar = new GameObject?[OpponentSlots];
    public GameObject?[] OppoAvatar = new GameObject?[OpponentSlots];
    public Image?[] OppoAvatarImage = new Image?[OpponentSlots];

    /// <summary>Per slot, the arrived player's name under the picture.</summary>
    public Text?[] OppoNameText = new Text?[OpponentSlots];

    public GameObject?[] InviteToJoinButtons = new GameObject?[OpponentSlots];
    public GameObject? cancelGameButton;
    public GameObject? matchPlayersCanvas;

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
        matchPlayersCanvas?.SetActive(true);
        var twoSeats = manager.requiredPlayers == 2;
        for (var slot = 0; slot < OpponentSlots; slot++)
        {
            OppoProgressBar[slot]?.SetActive(slot == 0 || !twoSeats);
        }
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
