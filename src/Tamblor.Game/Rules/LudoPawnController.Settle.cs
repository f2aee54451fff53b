namespace Tamblor.Game.Rules;

public sealed partial class LudoPawnController
{
    private readonly List<LudoPawnController> encounter = new(8);

    /// <summary>
    /// The end of a move's last animation: the pawn joins its square and, once every pawn of the move has
    /// arrived, captures, joints, arrival home and the turn are settled once.
    /// </summary>
    public void MoveFinished()
    {
        IsWalking = false;
        rect.LocalScale = initScale;
        if (currentPosition == -1)
        {
            return;
        }
        var square = squares[currentPosition];
        square.AddPawn(this);
        if (pawnInJoint is { } partner)
        {
            // The two pawns of a joint finish in the same frame in either order; the move settles when both stand here.
            if (!square.pawns.Contains(partner))
            {
                return;
            }
            (mainInJoint ? this : partner).SettleArrival(square);
            return;
        }
        SettleArrival(square);
    }

    private void SettleArrival(LudoPathObjectController square)
    {
        var board = Board;
        var gm = GameManager.Instance;
        if (!square.isProtectedPlace)
        {
            SettleEncounters(square, board, gm);
        }
        if (square.isProtectedPlace && pawnInJoint is { } partner && mainInJoint)
        {
            SplitJoint(partner);
            if (SettleAsSingle(square, board, gm) || partner.SettleAsSingle(square, board, gm))
            {
                return;
            }
        }
        else if (SettleAsSingle(square, board, gm))
        {
            return;
        }
        HandleTurn(board, gm);
    }

    private void SettleEncounters(LudoPathObjectController square, LudoGameController board, GameManager gm)
    {
        encounter.Clear();
        encounter.AddRange(square.pawns);
        var captured = 0;
        for (var j = encounter.Count - 1; j >= 0; j--)
        {
            var other = encounter[j];
            if (other == this || !square.pawns.Contains(other))
            {
                continue;
            }
            if (other.playerIndex == playerIndex)
            {
                // A pawn already in a joint keeps it: only a free pawn of the seat pairs with the newcomer.
                if (canMakeJoint && !IsInJoint && !other.IsInJoint)
                {
                    FormJoint(other);
                }
            }
            else if (canMakeJoint || CountSeatPawns(square, other.playerIndex) == 1)
            {
                captured += Capture(other, square, board, gm);
            }
        }
        if (captured > 0)
        {
            board.ReportCaptures(this, captured);
        }
    }

    private void FormJoint(LudoPawnController other)
    {
        mainInJoint = true;
        pawnInJoint = other;
        other.mainInJoint = false;
        other.pawnInJoint = this;
        ShowJointTop(true);
        other.ShowJointTop(true);
    }

    private void SplitJoint(LudoPawnController partner)
    {
        ShowJointTop(false);
        partner.ShowJointTop(false);
        pawnInJoint = null;
        partner.pawnInJoint = null;
    }

    /// <summary>Sends the victim (and the other pawn of its joint) to the pocket; returns the number of pawns sent.</summary>
    private int Capture(LudoPawnController victim, LudoPathObjectController square, LudoGameController board, GameManager gm)
    {
        board.nextShotPossible = true;
        var seat = gm.playerObjects[playerIndex];
        seat.canEnterHome = true;
        seat.homeLockObjects?.SetActive(false);
        var victimPartner = victim.pawnInJoint;
        victim.Captured?.Invoke(victim);
        victim.GoToInitPosition();
        square.RemovePawn(victim);
        if (victimPartner is null)
        {
            return 1;
        }
        square.RemovePawn(victimPartner);
        return 2;
    }

    /// <summary>Lays out the square and counts an arrival home; true when the seat has finished the match.</summary>
    private bool SettleAsSingle(LudoPathObjectController square, LudoGameController board, GameManager gm)
    {
        if (!IsInJoint)
        {
            RepositionPawns(square.pawns.Count, currentPosition);
        }
        var home = currentPosition == squares.Length - 1;
        if (!home)
        {
            return false;
        }
        if (inHomeSound is not null)
        {
            Game.Audio.Play(inHomeSound);
        }
        ArrivedHome?.Invoke(this);
        var seat = gm.currentPlayer;
        if (seat is null || !(myTurn || seat.isBot))
        {
            return false;
        }
        seat.finishedPawns += IsInJoint ? 2 : 1;
        var needed = gm.mode == MyGameMode.Quick ? 1 : 4;
        if (seat.finishedPawns >= needed)
        {
            board.Match.FinishedGame();
            return true;
        }
        board.nextShotPossible = true;
        return false;
    }

    private void HandleTurn(LudoGameController board, GameManager gm)
    {
        var seat = gm.currentPlayer;
        var acts = (myTurn && gm.diceShot) || seat is { isBot: true };
        if (!acts)
        {
            board.Match.restartTimer();
            return;
        }
        if (board.nextShotPossible && seat is not null)
        {
            seat.Dice.EnableShot();
            board.Match.restartTimer();
        }
        else
        {
            board.PassTurnAfterPause();
        }
    }

    private static int CountSeatPawns(LudoPathObjectController square, int seatIndex)
    {
        var n = 0;
        foreach (var pawn in square.pawns)
        {
            if (pawn.playerIndex == seatIndex)
            {
                n++;
            }
        }
        return n;
    }
}
