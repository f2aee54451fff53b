using Tamblor.Game.Account;
using Tamblor.Game.Ads;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

public sealed partial class GameGUIController
{
    /// <summary>The local count of matches left, which the menu's rate prompt reads.</summary>
    public const string GamesPlayedKey = "GamesPlayed";

    public const float MenuDelay = 1f;

    private bool leaving;

    /// <summary>Another player left the room (passed on by the service manager, which receives the notification).</summary>
    public void OnPlayerLeftRoom(string nickName)
    {
        if (playerObjects.Count == 0)
        {
            // The board has not seated anyone yet; its set-up finds the player gone from the room by itself.
            return;
        }
        // A device that is behind plays the departure where the room had it, after the turn events still waiting:
        // played at once it would take the seat's pawns off before moves that came first, and a capture could differ.
        if (earlyEvents.HoldBehindLatest(() => PlayerLeft(nickName)))
        {
            Game.Log.Info($"Holding the departure of seat {GetPlayerPosition(nickName)} behind the turn events that came before it.");
            return;
        }
        PlayerLeft(nickName);
    }

    private void PlayerLeft(string nickName)
    {
        var index = GetPlayerPosition(nickName);
        if (index >= 0 && WaitsToRunOut(index))
        {
            return;
        }
        if (index >= 0)
        {
            setPlayerDisconnected(index);
        }
        CheckPlayersIfShouldFinishGame();
    }

    /// <summary>Takes seat <paramref name="i"/> out of play: its panel is marked, its dice hidden, its pawns sent home unless it had finished.</summary>
    public void setPlayerDisconnected(int i)
    {
        requiredToStart--;
        if (FinishWindowActive)
        {
            return;
        }
        DiscardEarlyEvents(i);
        var seat = playerObjects[i];
        var panel = Panel(seat);
        var hadFinished = panel is { finished: true };
        if (!hadFinished)
        {
            ActivePlayersInRoom--;
        }
        if (i == currentPlayerIndex && ActivePlayersInRoom >= 2)
        {
            setCurrentPlayerIndex(i);
            if (AllPlayersReady)
            {
                SetTurn();
            }
        }
        if (!hadFinished)
        {
            panel?.MarkLeft();
        }
        seat.dice?.SetActive(false);
        if (!hadFinished)
        {
            SendPawnsHome(seat);
        }
    }

    // Every pawn leaves its square first, so that the partner of a joint is taken off the board too.
    private static void SendPawnsHome(PlayerObject seat)
    {
        for (var p = 0; p < seat.pawns.Length; p++)
        {
            var pawn = seat.Pawn(p);
            if (pawn.currentPosition >= 0)
            {
                pawn.Squares[pawn.currentPosition].RemovePawn(pawn);
            }
        }
        for (var p = 0; p < seat.pawns.Length; p++)
        {
            var pawn = seat.Pawn(p);
            if (pawn.currentPosition >= 0)
            {
                pawn.GoToInitPosition();
            }
        }
    }

    /// <summary>
    /// The leave buttons (<paramref name="finishWindow"/> for the result window's). A placed player on the board
    /// sees the result window instead; otherwise the match is given up and the menu opens a second later.
    /// </summary>
    public void LeaveGame(bool finishWindow)
    {
        if (Watching is not null)
        {
            LeaveWatching();
            return;
        }
        if (iFinished && !finishWindow)
        {
            ShowGameFinishWindow();
            AdsManager.instance?.ShowInterstitial();
            return;
        }
        if (!LeaveMatch())
        {
            return;
        }
        Invoke(() => Game.Scenes.LoadScene(PlayFabManager.MenuScene), MenuDelay);
        AdsManager.instance?.ShowInterstitial();
    }

    /// <summary>
    /// Gives the match up on this device, once: the local count of matches left, the long keep-alive, the room
    /// left. False when it was left already.
    /// </summary>
    public bool LeaveMatch()
    {
        if (leaving)
        {
            return false;
        }
        leaving = true;
        RememberedMatch.Forget(Game);
        var preferences = Game.Preferences;
        preferences.SetInt(GamesPlayedKey, preferences.GetInt(GamesPlayedKey, 1) + 1);
        preferences.Save();
        OnlineConnections.Current?.SetKeepAliveInBackground(StaticStrings.photonDisconnectTimeoutLong);
        MatchRoom.Current?.LeaveRoom();
        var gm = GameManager.Instance;
        gm.roomOwner = false;
        gm.resetAllData();
        return true;
    }
}
