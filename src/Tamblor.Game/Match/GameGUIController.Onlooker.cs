using Tamblor.Engine;
using Tamblor.Game.Rules;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Match;

/// <summary>
/// The board of someone with no seat: no readiness of their own, no entry fee, no voice, no prize and no record.
/// Every seat is played by what arrives, or by this device for the computer seats, exactly as on a player's device.
/// </summary>
public sealed partial class GameGUIController
{
    /// <summary>Who may watch on this board; it watches only when a watched match waits in the match record.</summary>
    public IMatchOnlooker? onlooker;

    /// <summary>Raised once the board of a played match is seated, before the first turn.</summary>
    public event Action<GameGUIController>? Seated;

    /// <summary>Raised when the result window opens.</summary>
    public event Action<GameGUIController>? ResultShown;

    /// <summary>The onlooker while this board shows a match it has no seat in; null on a player's board.</summary>
    public IMatchOnlooker? Watching { get; private set; }

    private void StartWatching(GameManager gm, IMatchOnlooker watcher)
    {
        Watching = watcher;
        myId = string.Empty;
        ColourBoard(watcher.Orientation ?? Game.Random.Range(0, BoardOrientation.Count));
        currentPlayerIndex = 0;
        emojiSprites = StaticGameVariablesController.instance?.emoji ?? [];
        SeatPlayers(gm, null);
        currentPlayerIndex = gm.firstPlayerInGame < playerObjects.Count ? gm.firstPlayerInGame : 0;
        gm.currentPlayer = playerObjects[currentPlayerIndex];
        gm.playerObjects = playerObjects;
        firstPlacePrize = 0;
        secondPlacePrize = 0;
        firstPrizeObject?.SetActive(false);
        SecondPrizeObject?.SetActive(false);
        SetUpVariant(gm);
        // Every person's readiness comes with the match; the computer seats never announce theirs.
        requiredToStart = playerObjects.Count;
        gm.readyPlayersCount = playerObjects.Count(seat => seat.isBot);
        readinessPoll = new WaitForSeconds(ReadinessPoll);
        StartCoroutine(WaitForAllPlayers());
        watcher.Begin(this);
    }

    /// <summary>A person of the watched match says they are ready.</summary>
    public void CountWatchedReady() => GameManager.Instance.readyPlayersCount++;

    // Nobody here finishes for themselves: when one seat is left in play it is placed last, as its own device
    // places it, and the match is over.
    private void CheckWatchedMatchOver()
    {
        if (ActivePlayersInRoom > 1)
        {
            return;
        }
        foreach (var seat in playerObjects)
        {
            if (Panel(seat) is { Active: true, finished: false } panel)
            {
                panel.setPositionSprite(Place(seat, false));
            }
        }
        StopTimers();
        ShowGameFinishWindow();
    }

    private void LeaveWatching()
    {
        if (leaving)
        {
            return;
        }
        leaving = true;
        Watching!.Leave();
        GameManager.Instance.resetAllData();
        Invoke(() => Game.Scenes.LoadScene(Account.PlayFabManager.MenuScene), MenuDelay);
    }
}
