using System.Collections;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Match;

/// <summary>
/// Seats kept for players who dropped out, in rooms that keep them. Every device plays such a seat as a computer
/// seat from the point after the player's last event, so all boards agree. The player's return and the seat
/// running out are announced by a present player at the start of their own turn: the others handle that
/// announcement among the sender's turn events, at the same point of the match.
/// </summary>
public sealed partial class GameGUIController
{
    private readonly HashSet<int> awaySeats = [];
    private readonly SortedSet<int> droppingSeats = [];
    private readonly SortedSet<int> seatsToHandBack = [];
    private readonly SortedSet<int> seatsRunOut = [];
    private bool seatOnTurnActed;

    /// <summary>Seats the computer plays while their players are away.</summary>
    public IReadOnlyCollection<int> AwaySeats => awaySeats;

    private static bool RoomKeepsSeats => MatchRoom.Current is { SeatKeptSeconds: > 0 };

    /// <summary>Another player dropped out and the room keeps the seat for their return.</summary>
    public void OnPlayerAway(string nickName)
    {
        var index = GetPlayerPosition(nickName);
        if (!RoomKeepsSeats || !AllPlayersReady || index < 0 || (index == myIndex && Watching is null))
        {
            // Before the first turn nobody has played yet: the seat leaves play as after any departure.
            OnPlayerLeftRoom(nickName);
            return;
        }
        if (FinishWindowActive || !IsSeatPlaying(index) || awaySeats.Contains(index))
        {
            return;
        }
        Game.Log.Info($"Seat {index} ({nickName}) dropped out; the computer plays it once its last moves are shown.");
        droppingSeats.Add(index);
        Panel(playerObjects[index])?.MarkAway(true);
    }

    /// <summary>A player whose seat is kept is in the room again; the seat goes back to them at a turn of ours.</summary>
    public void OnPlayerBackInRoom(string nickName)
    {
        var index = GetPlayerPosition(nickName);
        if (index >= 0 && (awaySeats.Contains(index) || droppingSeats.Contains(index)))
        {
            seatsRunOut.Remove(index);
            seatsToHandBack.Add(index);
        }
    }

    // The kept seat of a player ran out: the seat leaves play when a present player announces it.
    private bool WaitsToRunOut(int index)
    {
        if (!awaySeats.Contains(index) && !droppingSeats.Contains(index))
        {
            return false;
        }
        if (iFinished)
        {
            // A placed player has no turn left to announce it from, so this board takes the seat out now.
            ForgetKeptSeat(index);
            return false;
        }
        seatsToHandBack.Remove(index);
        seatsRunOut.Add(index);
        return true;
    }

    // A dropped seat is played by the computer once its player's events are all shown. If its turn had begun
    // with a roll or a move, the rest of that turn is given up, as when a countdown runs out.
    private void TakeOverEmptySeats()
    {
        if (droppingSeats.Count == 0 || FinishWindowActive || !BoardAtRest)
        {
            return;
        }
        foreach (var index in droppingSeats.ToArray())
        {
            if (earlyEvents.Holds(index))
            {
                continue;
            }
            droppingSeats.Remove(index);
            PlayForAwayPlayer(index);
            if (index == currentPlayerIndex && ActivePlayersInRoom >= 2)
            {
                if (seatOnTurnActed)
                {
                    setCurrentPlayerIndex(index);
                }
                SetTurn();
            }
        }
    }

    private void PlayForAwayPlayer(int index)
    {
        var seat = playerObjects[index];
        awaySeats.Add(index);
        seat.isBot = true;
        // Only the acting device counts a person's pawns home; from now on every device acts for this seat.
        seat.finishedPawns = Enumerable.Range(0, seat.pawns.Length).Count(p => seat.Pawn(p).currentPosition == LudoGameController.HomeIndex);
        Panel(seat)?.MarkAway(true);
        Game.Log.Info($"The computer plays seat {index} ({seat.id}) while its player is away.");
    }

    // Called as the local player's turn begins, before the dice is offered.
    private void AnnounceKeptSeats()
    {
        foreach (var index in seatsRunOut.ToArray())
        {
            Announce(new SeatOutEvent(myIndex, index));
            RunOut(index);
        }
        foreach (var index in seatsToHandBack.ToArray())
        {
            if (!awaySeats.Contains(index))
            {
                continue;
            }
            seatsToHandBack.Remove(index);
            if (MatchRoom.Current?.IsInRoom(playerObjects[index].id) != true)
            {
                continue;
            }
            HandBack(index);
            Announce(new SeatBackEvent(myIndex, index, CaptureBoard()));
        }
    }

    // A table whose people still in play are all away has nobody with a turn to hand a seat back from: the
    // room's master client, placed already, hands it back at the start of a turn the computer plays.
    private void HandBackFromPlacedSeat()
    {
        var current = playerObjects[currentPlayerIndex];
        if (!iFinished || Watching is not null || seatsToHandBack.Count == 0 || !current.isBot
            || MatchRoom.Current is not { IsMasterClient: true } room || AnyPresentPersonInPlay(room))
        {
            return;
        }
        foreach (var index in seatsToHandBack.ToArray())
        {
            // The returned seat's own turn is not the one to hand it back at: the computer has just begun it.
            if (index == currentPlayerIndex || !awaySeats.Contains(index))
            {
                continue;
            }
            seatsToHandBack.Remove(index);
            if (!room.IsInRoom(playerObjects[index].id))
            {
                continue;
            }
            HandBack(index);
            Announce(new SeatBackEvent(myIndex, index, CaptureBoard(), currentPlayerIndex));
        }
    }

    private bool AnyPresentPersonInPlay(IMatchRoom room) =>
        Enumerable.Range(0, playerObjects.Count).Any(i => i != myIndex && IsSeatPlaying(i) && !playerObjects[i].isBot
            && !droppingSeats.Contains(i) && room.IsInRoom(playerObjects[i].id));

    private void OnKeptSeatEvent(byte eventCode, object? content)
    {
        switch (MatchEvents.Decode(eventCode, content))
        {
            case DiceRollEvent roll when roll.Seat == currentPlayerIndex:
                seatOnTurnActed = true;
                break;
            case PawnMoveEvent move when move.Seat == currentPlayerIndex:
                seatOnTurnActed = true;
                break;
            // A player still in the room cannot be put out by another.
            case SeatOutEvent seatOut when (awaySeats.Contains(seatOut.Seat) || droppingSeats.Contains(seatOut.Seat))
                && MatchRoom.Current?.IsInRoom(playerObjects[seatOut.Seat].id) != true:
                RunOut(seatOut.Seat);
                break;
            case SeatBackEvent back when awaySeats.Contains(back.Seat):
                if (!back.Board.Ids.SequenceEqual(playerObjects.Select(s => s.id)))
                {
                    Game.Log.Warning($"Dropped the return of seat {back.Seat}: its board names other seats than this one.");
                    return;
                }
                HandBack(back.Seat);
                break;
        }
    }

    private void HandBack(int index)
    {
        awaySeats.Remove(index);
        seatsToHandBack.Remove(index);
        var seat = playerObjects[index];
        seat.isBot = false;
        Panel(seat)?.MarkAway(false);
        Game.Log.Info($"Seat {index} ({seat.id}) is its player's again.");
    }

    private void RunOut(int index)
    {
        ForgetKeptSeat(index);
        Game.Log.Info($"The seat kept for {playerObjects[index].id} ran out.");
        setPlayerDisconnected(index);
        CheckPlayersIfShouldFinishGame();
    }

    private void ForgetKeptSeat(int index)
    {
        awaySeats.Remove(index);
        droppingSeats.Remove(index);
        seatsToHandBack.Remove(index);
        seatsRunOut.Remove(index);
        playerObjects[index].isBot = false;
    }

    /// <summary>The board as it stands at the start of a turn, for a returning player.</summary>
    public BoardSnapshot CaptureBoard()
    {
        var seats = new List<SeatSnapshot>(playerObjects.Count);
        var pawns = new List<PawnSnapshot>(playerObjects.Count * BoardSnapshot.PawnsPerSeat);
        for (var i = 0; i < playerObjects.Count; i++)
        {
            var seat = playerObjects[i];
            var place = playersFinished.IndexOf(seat) + 1;
            var standing = place > 0 ? SeatStanding.Placed
                : !IsSeatPlaying(i) ? SeatStanding.Gone
                : awaySeats.Contains(i) ? SeatStanding.Away
                : SeatStanding.Playing;
            seats.Add(new SeatSnapshot(seat.id, standing, place, seat.canEnterHome));
            for (var p = 0; p < seat.pawns.Length; p++)
            {
                var pawn = seat.Pawn(p);
                pawns.Add(new PawnSnapshot(pawn.currentPosition, pawn.IsInJoint && pawn.mainInJoint, pawn.IsInJoint && !pawn.mainInJoint));
            }
        }
        var board = GameManager.Instance.miniGame as LudoGameController;
        return new BoardSnapshot(board?.botCounter ?? 0, seats, pawns);
    }

    // The returning device: the board is taken as the announcing player had it when the seat was handed back,
    // once the pawns have found their squares (a frame after the screen opened).
    private IEnumerator ResumeAt(SeatBackEvent back)
    {
        yield return null;
        if (!back.Board.Ids.SequenceEqual(playerObjects.Select(s => s.id)))
        {
            Game.Log.Error("The returned seat's board names other seats than this device seated; leaving the match.");
            LeaveGame(true);
            yield break;
        }
        PlaceSeats(back.Board);
        PlacePawns(back.Board);
        if (GameManager.Instance.miniGame is LudoGameController board)
        {
            board.botCounter = back.Board.BotCounter;
        }
        currentPlayerIndex = back.Turn;
        GameManager.Instance.currentPlayer = playerObjects[currentPlayerIndex];
        AllPlayersReady = true;
        Game.Log.Info($"Back in seat {myIndex}; seat {back.Turn} is on turn.");
        CheckPlayersIfShouldFinishGame();
        if (!FinishWindowActive)
        {
            SetTurn();
        }
        foreach (var index in Enumerable.Range(0, playerObjects.Count))
        {
            var seat = playerObjects[index];
            if (index != myIndex && !seat.isBot && IsSeatPlaying(index) && MatchRoom.Current?.IsInRoom(seat.id) == false)
            {
                OnPlayerAway(seat.id);
            }
        }
        (RoomEvents.Channel as RoomEventChannel)?.ReleaseHeld();
    }

    private void PlaceSeats(BoardSnapshot snapshot)
    {
        var gm = GameManager.Instance;
        foreach (var (seat, index) in snapshot.Seats.Select((s, i) => (s, i)).OrderBy(s => s.s.Place))
        {
            var player = playerObjects[index];
            player.canEnterHome = seat.CanEnterHome;
            if (gm.needToKillOpponentToEnterHome && seat.CanEnterHome)
            {
                player.homeLockObjects?.SetActive(false);
            }
            switch (seat.Standing)
            {
                case SeatStanding.Away when index != myIndex:
                    PlayForAwayPlayer(index);
                    break;
                case SeatStanding.Gone:
                    setPlayerDisconnected(index);
                    break;
                case SeatStanding.Placed:
                    Panel(player)?.setPositionSprite(Place(player, player.id == myId));
                    break;
            }
        }
    }

    private void PlacePawns(BoardSnapshot snapshot)
    {
        var pawns = playerObjects.SelectMany(seat => Enumerable.Range(0, seat.pawns.Length).Select(seat.Pawn)).ToList();
        for (var i = 0; i < pawns.Count; i++)
        {
            pawns[i].PlaceAt(snapshot.Pawns[i].Position);
        }
        for (var i = 0; i < pawns.Count; i++)
        {
            if (snapshot.Pawns[i].MainInJoint
                && pawns.FirstOrDefault(p => p != pawns[i] && p.playerIndex == pawns[i].playerIndex && p.currentPosition == pawns[i].currentPosition
                    && snapshot.Pawns[pawns.IndexOf(p)].PartnerInJoint && !p.IsInJoint) is { } partner)
            {
                pawns[i].LeadJointWith(partner);
            }
        }
        foreach (var pawn in pawns.Where(p => p.currentPosition >= 0 && !p.IsInJoint))
        {
            pawn.RepositionPawns(pawn.Squares[pawn.currentPosition].pawns.Count, pawn.currentPosition);
        }
        foreach (var seat in playerObjects)
        {
            seat.finishedPawns = Enumerable.Range(0, seat.pawns.Length).Count(p => seat.Pawn(p).currentPosition == LudoGameController.HomeIndex);
        }
    }
}
