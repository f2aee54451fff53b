using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Match;

public sealed partial class GameGUIController
{
    /// <summary>Gives the turn to seat <see cref="currentPlayerIndex"/>.</summary>
    public void SetTurn()
    {
        foreach (var seat in playerObjects)
        {
            DiceOf(seat)?.EnableDiceShadow();
        }
        var current = playerObjects[currentPlayerIndex];
        DiceOf(current)?.DisableDiceShadow();
        GameManager.Instance.currentPlayer = current;
        seatOnTurnActed = false;
        RememberedMatch.Refresh(Game);
        HandBackFromPlacedSeat();
        if (passAndPlay is { IsPlaying: true } sharedTable && !current.isBot)
        {
            sharedTable.GiveTurn(current);
        }
        else if (current.id == myId)
        {
            SetMyTurn();
        }
        else if (current.isBot)
        {
            BotTurn();
        }
        else
        {
            SetOpponentTurn();
        }
    }

    /// <summary>Moves the turn to the next seat after <paramref name="current"/> that still plays, wrapping round.</summary>
    public void setCurrentPlayerIndex(int current)
    {
        var gm = GameManager.Instance;
        for (var step = 1; step <= playerObjects.Count; step++)
        {
            currentPlayerIndex = (current + step) % playerObjects.Count;
            gm.currentPlayer = playerObjects[currentPlayerIndex];
            if (IsSeatPlaying(currentPlayerIndex))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Ends the turn of the seat on turn on this device. A computer seat's turn passes quietly, as every device
    /// plays it; the local player's end of turn is announced with the seat whose turn ended.
    /// </summary>
    public void SendFinishTurn()
    {
        if (FinishWindowActive || ActivePlayersInRoom < 2)
        {
            return;
        }
        if (playerObjects[currentPlayerIndex].isBot)
        {
            BotDelay();
            return;
        }
        Announce(new NextPlayerTurnEvent(currentPlayerIndex));
        setCurrentPlayerIndex(currentPlayerIndex);
        SetTurn();
        GameManager.Instance.miniGame?.setOpponentTurn();
    }

    public void BotDelay()
    {
        if (FinishWindowActive)
        {
            return;
        }
        setCurrentPlayerIndex(currentPlayerIndex);
        SetTurn();
    }

    public void SetMyTurn()
    {
        AnnounceKeptSeats();
        if (FinishWindowActive)
        {
            return;
        }
        var gm = GameManager.Instance;
        gm.isMyTurn = true;
        gm.miniGame?.setMyTurn();
        StartTimer();
    }

    public void SetOpponentTurn()
    {
        PlayTurnSound();
        GameManager.Instance.isMyTurn = false;
        StartTimer();
    }

    public void BotTurn()
    {
        PlayTurnSound();
        var gm = GameManager.Instance;
        gm.isMyTurn = false;
        StartTimer();
        gm.miniGame?.BotTurn(true);
    }

    /// <summary>Shows only the countdown of the seat on turn.</summary>
    public void StartTimer()
    {
        var current = playerObjects[currentPlayerIndex];
        foreach (var seat in playerObjects)
        {
            seat.timer?.SetActive(seat == current);
        }
    }

    public void StopTimers()
    {
        foreach (var seat in playerObjects)
        {
            seat.timer?.SetActive(false);
        }
    }

    public void PauseTimers() => TimerOnTurn()?.Pause();

    public void restartTimer() => TimerOnTurn()?.restartTimer();

    public int GetCurrentPlayerIndex() => currentPlayerIndex;

    /// <summary>The index of the first seat with account id <paramref name="id"/>, or -1.</summary>
    public int GetPlayerPosition(string id) => playerObjects.FindIndex(seat => seat.id == id);

    /// <summary>A seat takes part in the turn order exactly while its panel is active.</summary>
    public bool IsSeatPlaying(int seatIndex) =>
        seatIndex >= 0 && seatIndex < playerObjects.Count && Panel(playerObjects[seatIndex]) is { Active: true };

    private UpdatePlayerTimer? TimerOnTurn() =>
        currentPlayerIndex < playerObjects.Count ? playerObjects[currentPlayerIndex].timer?.GetComponent<UpdatePlayerTimer>() : null;

    private static GameDiceController? DiceOf(PlayerObject seat) => seat.dice?.GetComponent<GameDiceController>();

    private void PlayTurnSound()
    {
        if (oppoTurnSource is not null)
        {
            Game.Audio.Play(oppoTurnSource);
        }
    }
}
