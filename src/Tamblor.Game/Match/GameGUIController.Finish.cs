using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Match;

public sealed partial class GameGUIController
{
    /// <summary>The board: the seat on turn has brought home its last needed pawn.</summary>
    public void FinishedGame()
    {
        if (FinishWindowActive)
        {
            return;
        }
        var id = playerObjects[currentPlayerIndex].id;
        SetFinishGame(id, id == myId);
    }

    /// <summary>Places the seat with account id <paramref name="id"/> next; <paramref name="me"/> marks the local player.</summary>
    public void SetFinishGame(string id, bool me)
    {
        if (me && iFinished)
        {
            return;
        }
        var seatIndex = GetPlayerPosition(id);
        if (seatIndex < 0 || playersFinished.Contains(playerObjects[seatIndex]))
        {
            Game.Log.Warning($"Ignored the finish of {id}: no such seat, or it is placed already.");
            return;
        }
        var place = Place(playerObjects[seatIndex], me);
        if (me)
        {
            RememberedMatch.Forget(Game);
            OnlineConnections.Current?.SetKeepAliveInBackground(StaticStrings.photonDisconnectTimeoutLong);
            Announce(new FinishedGameEvent(myId));
            SendFinishTurn();
            PayLocalPlace(place);
        }
        else if (playerObjects[currentPlayerIndex].isBot)
        {
            AnnounceComputerPlace(playerObjects[seatIndex], place);
            SendFinishTurn();
        }
        Panel(playerObjects[seatIndex])?.setPositionSprite(place);
        CheckPlayersIfShouldFinishGame();
    }

    /// <summary>Decides whether the match is over on this device: called at set-up, after every placing and every departure.</summary>
    public void CheckPlayersIfShouldFinishGame()
    {
        if (FinishWindowActive)
        {
            return;
        }
        if (Watching is not null)
        {
            CheckWatchedMatchOver();
            return;
        }
        switch (ActivePlayersInRoom)
        {
            case 1 when !iFinished:
                StopAndFinishGame();
                break;
            case 1:
                if (CheckIfOtherPlayerIsBot())
                {
                    AddBotToListOfWinners();
                    StopAndFinishGame();
                }
                else if (passAndPlay is { IsPlaying: true } sharedTable)
                {
                    sharedTable.PlaceLastPerson();
                }
                break;
            case 0:
                StopAndFinishGame();
                break;
            // At a shared table the others still play on this screen, so there is nothing to leave for.
            case >= 2 when iFinished && passAndPlay is not { IsPlaying: true }:
                TIPButtonObject?.SetActive(true);
                break;
        }
    }

    /// <summary>Whether a computer seat still plays; the first such seat's panel is marked finished.</summary>
    public bool CheckIfOtherPlayerIsBot()
    {
        foreach (var seat in playerObjects)
        {
            if (seat.isBot && Panel(seat) is { Active: true } panel)
            {
                panel.finished = true;
                return true;
            }
        }
        return false;
    }

    /// <summary>Places every computer seat still playing, in seat order, behind those already placed.</summary>
    public void AddBotToListOfWinners()
    {
        foreach (var seat in playerObjects)
        {
            if (seat.isBot && Panel(seat) is { Active: true } panel)
            {
                playersFinished.Add(seat);
                panel.setPositionSprite(playersFinished.Count);
                AnnounceComputerPlace(seat, playersFinished.Count);
            }
        }
    }

    public void StopAndFinishGame()
    {
        StopTimers();
        if (Watching is null)
        {
            SetFinishGame(myId, true);
        }
        ShowGameFinishWindow();
    }

    /// <summary>Opens the result window once; from then on no turn passes and departures change nothing here.</summary>
    public void ShowGameFinishWindow()
    {
        if (FinishWindowActive)
        {
            return;
        }
        FinishWindowActive = true;
        if (Watching is null)
        {
            RememberedMatch.Forget(Game);
        }
        earlyEvents.Clear();
        StopTimers();
        StopBoard();
        TIPButtonObject?.SetActive(false);
        TIPObject?.SetActive(false);
        ArrangeShareButtons();
        var others = new List<PlayerObject>(playerObjects.Count);
        foreach (var seat in playerObjects)
        {
            if (Panel(seat) is { Active: true, finished: false })
            {
                others.Add(seat);
            }
        }
        var window = GameFinishWindow?.GetComponent<GameFinishWindowController>();
        if (window is null)
        {
            Game.Log.Error("The board screen has no result window.");
            return;
        }
        window.showWindow(playersFinished, others, firstPlacePrize, secondPlacePrize);
        ResultShown?.Invoke(this);
    }

    /// <summary>The tip button: opens the tip panel when it is closed and closes it when it is open.</summary>
    public void TIPButton() => TIPObject?.SetActive(!TIPObject.ActiveSelf);

    /// <summary>No pawn of any seat still playing can move again: those seats are placed in the given order and the match ends.</summary>
    public void FinishStalledMatch(IReadOnlyList<PlayerObject> placingOrder)
    {
        if (FinishWindowActive)
        {
            return;
        }
        foreach (var seat in placingOrder)
        {
            var index = playerObjects.IndexOf(seat);
            if (!IsSeatPlaying(index))
            {
                continue;
            }
            var me = seat.id == myId;
            var place = Place(seat, me);
            if (me)
            {
                Announce(new FinishedGameEvent(myId));
                PayLocalPlace(place);
            }
            AnnounceComputerPlace(seat, place);
            Panel(seat)?.setPositionSprite(place);
        }
        StopAndFinishGame();
    }

    /// <summary>The match is over here: computer seats stop between moves and the local dice no longer invites a roll.</summary>
    private static void StopBoard()
    {
        var board = GameManager.Instance.miniGame;
        if (board is Tamblor.Engine.Component { IsDestroyed: false } component)
        {
            component.CancelInvoke();
            component.StopAllCoroutines();
        }
        board?.setOpponentTurn();
    }

    /// <summary>Appends the seat to the placings and takes it out of play; returns its place.</summary>
    private int Place(PlayerObject seat, bool me)
    {
        ActivePlayersInRoom--;
        playersFinished.Add(seat);
        var place = playersFinished.Count;
        if (Panel(seat) is { } panel)
        {
            if (panel.Name is not null)
            {
                panel.Name.Content = string.Empty;
            }
            panel.Active = false;
            panel.finished = true;
            if (place == 1)
            {
                panel.Crown?.SetActive(true);
            }
        }
        seat.dice?.SetActive(false);
        if (me)
        {
            iFinished = true;
        }
        return place;
    }

    private void PayLocalPlace(int place)
    {
        var gm = GameManager.Instance;
        if (place == 1 && WinSound is not null)
        {
            Game.Audio.Play(WinSound);
        }
        if (!gm.offlineMode)
        {
            MatchRecordWrites.PayPlace(gm.myPlayerData, place, firstPlacePrize, secondPlacePrize, gm.type);
        }
    }
}
