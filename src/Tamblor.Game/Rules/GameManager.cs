using Tamblor.Engine;
using Tamblor.Game.Account;

namespace Tamblor.Game.Rules;

/// <summary>
/// The match record the menus, the matchmaking screens and the board share. One per game instance, created at
/// first use and never destroyed.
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
    public MyPlayerData myPlayerData = new();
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

    /// <summary>The matchmaking controller, once it has registered itself.</summary>
    public IMatchmakingState? playfabManager;

    private GameManager()
    {
    }

    public static GameManager Instance => slot.Value;

    /// <summary>Forgets the match being left: opponents, readiness and offline play. Table, variant and seats stay.</summary>
    public void resetAllData()
    {
        gameSceneStarted = false;
        readyPlayersCount = 1;
        opponentsIDs = EmptySlots(string.Empty);
        opponentsAvatars = EmptySlots<Texture?>(null);
        opponentsNames = EmptySlots(string.Empty);
        currentPlayersCount = 0;
        offlineMode = false;
        if (playfabManager is not null)
        {
            playfabManager.isInLobby = false;
            playfabManager.isInMaster = false;
        }
    }

    private static List<T> EmptySlots<T>(T empty) => [empty, empty, empty];
}
