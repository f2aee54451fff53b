using Tamblor.Engine;

namespace Tamblor.Game.Rules;

/// <summary>
/// The match record the menus, the matchmaking screens and the board share. One per game instance, created at
/// first use and never destroyed. What it holds of the layers above the rules (the player's own record, the
/// matchmaking screen, the connection-lost dialog) those layers attach to it themselves.
/// </summary>
public sealed class GameManager
{
    private static readonly InstanceLocal<GameManager> slot = new(() => new GameManager());

    public int readyPlayersCount = 1;
    public List<int> botDiceValues = [];
    public List<float> botDelays = [];
    public bool needToKillOpponentToEnterHome;
    public List<PlayerObject> playerObjects = [];
    public PlayerObject? currentPlayer;
    public string GameScene = "GameScene";
    public List<Texture?> opponentsAvatars = EmptySlots<Texture?>(null);
    public List<string> opponentsNames = EmptySlots(string.Empty);
    public List<string> opponentsIDs = EmptySlots(string.Empty);
    public int requiredPlayers = 4;
    public int firstPlayerInGame;
    public int currentPlayersCount;
    public bool offlineMode;
    public int myPlayerIndex;
    public float playerTime = 20f;
    public bool roomOwner;
    public IMiniGame? miniGame;
    public MyGameMode mode = MyGameMode.Classic;
    public MyGameType type = MyGameType.TwoPlayer;
    public bool isMyTurn;
    public bool diceShot;
    public bool gameSceneStarted;
    public int payoutCoins = 15000000;

    /// <summary>The Facebook library was initialised and the automatic sign-in ran since the start scene last opened.</summary>
    public bool logged;

    /// <summary>The running Facebook login links the current account instead of signing in.</summary>
    public bool LinkFbAccount;

    public string facebookIDMy = string.Empty;

    /// <summary>The player's own readable name.</summary>
    public string nameMy = string.Empty;

    public string avatarMyUrl = string.Empty;

    /// <summary>The player's own picture.</summary>
    public Texture? avatarMy;

    public Texture? facebookAvatar;

    /// <summary>The menu's link-to-Facebook control, hidden once the account is linked.</summary>
    public GameObject? FacebookLinkButton;

    /// <summary>The menu's own-picture element.</summary>
    public GameObject? playerAvatar;

    /// <summary>The menu's own-name element.</summary>
    public GameObject? playerName;

    /// <summary>The player is joining a private room by its code rather than creating one.</summary>
    public bool JoinedByID;

    /// <summary>The name of the room this device created, once the room exists; a private room's code.</summary>
    public string privateRoomID = string.Empty;

    private GameObject? notEnoughCoinsDialog;

    private GameManager()
    {
    }

    public static GameManager Instance => slot.Value;

    /// <summary>The menu's not-enough-coins dialog, shared by every screen that sells or charges.</summary>
    public GameObject? dialog
    {
        get => notEnoughCoinsDialog is { IsDestroyed: false } window ? window : null;
        set => notEnoughCoinsDialog = value;
    }

    /// <summary>
    /// Forgets the match being left: opponents, readiness and offline play. Table, variant and seats stay, and so
    /// do the lobby flags, which follow the connection: a match against the computer never left the lobby.
    /// </summary>
    public void resetAllData()
    {
        gameSceneStarted = false;
        readyPlayersCount = 1;
        opponentsIDs = EmptySlots(string.Empty);
        opponentsAvatars = EmptySlots<Texture?>(null);
        opponentsNames = EmptySlots(string.Empty);
        currentPlayersCount = 0;
        offlineMode = false;
    }

    private static List<T> EmptySlots<T>(T empty) => [empty, empty, empty];
}
