namespace Tamblor.Game.Rules;

/// <summary>
/// Works out from the board alone, the same on every device, which joints can never leave their square nor be
/// captured (permanent blockades), which seats can never capture again, and so whether any seat still playing
/// can ever bring home the pawns it needs.
/// </summary>
/// <remarks>
/// The argument is an invariant of the move rules. Start from every square that blocks (a joint first on it) and
/// every seat that must still capture before entering home, then drop a square or a seat as soon as one legal move
/// could change it, until nothing more drops:
/// <list type="bullet">
/// <item>a blockade stays while none of its pawns can move (each value runs past the end of the path, into the home
/// column of a seat that can never capture, through a blockade that stays, or onto one it may not land on: any, for
/// a single pawn; its own seat's or one of more than two pawns, for a joint) and no other seat can capture it (only a
/// joint landing exactly on a square of two pawns, or a pawn leaving the pocket onto an unprotected start square,
/// can reach a blockade, and a joint needs two pawns of its seat that can come behind the square);</item>
/// <item>a seat stays unable to capture while none of its pawns can reach an unprotected shared square: a pawn
/// walks forward only, stops before every blockade that stays, and returns to its start square when captured.</item>
/// </list>
/// What is left holds for ever, since no move from such a board can undo any part of it. A pawn can then reach home
/// only when it stands in no blockade and its way home crosses none (and, for a seat that can never capture, the way
/// stays on the shared track, which never reaches home). A seat needs all four pawns home, one in the Quick variant.
/// Seats that have finished or left never move, so their pawns only ever stand in the way or are captured.
/// </remarks>
public sealed class PermanentPositions
{
    // The home column and home follow the shared track: index L-7 is a path's last shared square.
    private const int PastTheTrack = 6;

    private readonly List<LudoPathObjectController> blockades = new(8);
    private bool[] locked = [];
    private IReadOnlyList<PlayerObject> seats = [];
    private IMatchController? match;

    /// <summary>The squares that stay blocked for ever, from the last <see cref="Evaluate"/>.</summary>
    public IReadOnlyList<LudoPathObjectController> Blockades => blockades;

    /// <summary>Whether the seat can never capture again (and so never enter its home column), from the last <see cref="Evaluate"/>.</summary>
    public bool CanNeverCapture(int seat) => seat >= 0 && seat < locked.Length && locked[seat];

    /// <summary>Whether some seat still playing can still bring home the pawns it needs to finish.</summary>
    public bool CanAnySeatFinish(IReadOnlyList<PlayerObject> seats, IMatchController match, GameManager gm)
    {
        Evaluate(seats, match, gm);
        var needed = gm.mode == MyGameMode.Quick ? 1 : 4;
        for (var s = 0; s < seats.Count; s++)
        {
            if (match.IsSeatPlaying(s) && PawnsThatCanBeHome(s) >= needed)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Finds the permanent blockades and the seats that can never capture again.</summary>
    public void Evaluate(IReadOnlyList<PlayerObject> seats, IMatchController match, GameManager gm)
    {
        this.seats = seats;
        this.match = match;
        var needsCapture = gm.needToKillOpponentToEnterHome;
        if (locked.Length != seats.Count)
        {
            locked = new bool[seats.Count];
        }
        blockades.Clear();
        for (var s = 0; s < seats.Count; s++)
        {
            locked[s] = needsCapture && !seats[s].canEnterHome;
            var seat = seats[s];
            for (var i = 0; i < seat.pawns.Length; i++)
            {
                var pawn = seat.Pawn(i);
                if (pawn.currentPosition >= 0 && pawn.Squares[pawn.currentPosition] is { HoldsJoint: true } square && !blockades.Contains(square))
                {
                    blockades.Add(square);
                }
            }
        }
        var changed = true;
        while (changed)
        {
            changed = false;
            for (var b = blockades.Count - 1; b >= 0; b--)
            {
                if (!StaysBlocked(blockades[b]))
                {
                    blockades.RemoveAt(b);
                    changed = true;
                }
            }
            for (var s = 0; s < seats.Count; s++)
            {
                if (locked[s] && Playing(s) && MayCapture(s))
                {
                    locked[s] = false;
                    changed = true;
                }
            }
        }
    }

    private bool Playing(int seat) => match!.IsSeatPlaying(seat);

    private bool IsBlockade(LudoPathObjectController square) => blockades.Contains(square);

    private bool StaysBlocked(LudoPathObjectController square)
    {
        var owner = square.pawns[0].playerIndex;
        if (Playing(owner))
        {
            foreach (var pawn in square.pawns)
            {
                for (var value = 1; value <= 6; value++)
                {
                    if (MayMove(pawn, value))
                    {
                        return false;
                    }
                }
            }
        }
        for (var s = 0; s < seats.Count; s++)
        {
            if (s != owner && Playing(s) && MayReach(s, square))
            {
                return false;
            }
        }
        return true;
    }

    // Whether the pawn might move by the value now or later, while the blockades and locked seats stay as assumed.
    private bool MayMove(LudoPawnController pawn, int value)
    {
        if (!pawn.isOnBoard)
        {
            return value == 6;
        }
        var d = value;
        if (pawn.IsInJoint)
        {
            if (value % 2 != 0)
            {
                return false;
            }
            d = value / 2;
        }
        var squares = pawn.Squares;
        var last = squares.Count - 1;
        var target = pawn.currentPosition + d;
        if (pawn.currentPosition == last || target > last)
        {
            return false;
        }
        if (target > last - PastTheTrack && locked[pawn.playerIndex])
        {
            return false;
        }
        for (var i = pawn.currentPosition + 1; i < target; i++)
        {
            if (IsBlockade(squares[i]))
            {
                return false;
            }
        }
        var landing = squares[target];
        return !IsBlockade(landing)
            || (pawn.IsInJoint && landing.pawns.Count == 2 && landing.pawns[0].playerIndex != pawn.playerIndex);
    }

    // Whether seat s could ever capture on the square: a joint landing on it when it holds two pawns, or a pawn
    // leaving the pocket onto it when it is s's unprotected start square.
    private bool MayReach(int s, LudoPathObjectController square)
    {
        var seat = seats[s];
        var squares = seat.Pawn(0).Squares;
        var trackEnd = squares.Count - 1 - PastTheTrack;
        var at = -1;
        for (var i = 0; i <= trackEnd; i++)
        {
            if (squares[i] == square)
            {
                at = i;
                break;
            }
        }
        if (at < 0)
        {
            return false;
        }
        if (at == 0)
        {
            return MayReturnToPocket(s) && !square.isProtectedPlace;
        }
        if (square.pawns.Count != 2)
        {
            return false;
        }
        // Only a joint lands on a joint, so two pawns of the seat must be able to come behind the square with a free
        // way to it: from where they stand, or from the start square once captured.
        var fromStart = WayIsFree(squares, 0, at);
        var behind = 0;
        for (var i = 0; i < seat.pawns.Length; i++)
        {
            var from = seat.Pawn(i).currentPosition;
            if (from > trackEnd || (from >= 0 && IsBlockade(squares[from])))
            {
                continue;
            }
            if (fromStart || (from >= 0 && from < at && WayIsFree(squares, from, at)))
            {
                behind++;
            }
        }
        return behind >= 2;
    }

    private bool WayIsFree(IReadOnlyList<LudoPathObjectController> squares, int from, int to)
    {
        for (var i = from + 1; i < to; i++)
        {
            if (IsBlockade(squares[i]))
            {
                return false;
            }
        }
        return true;
    }

    // Whether some pawn of seat s could land on an unprotected shared square, where an opponent may stand.
    private bool MayCapture(int s)
    {
        var seat = seats[s];
        var squares = seat.Pawn(0).Squares;
        var trackEnd = squares.Count - 1 - PastTheTrack;
        if (MayReturnToPocket(s) && (!squares[0].isProtectedPlace || OpenSquareAhead(squares, 0, trackEnd)))
        {
            return true;
        }
        for (var i = 0; i < seat.pawns.Length; i++)
        {
            var pawn = seat.Pawn(i);
            if (pawn.currentPosition >= 0 && pawn.currentPosition <= trackEnd && !IsBlockade(squares[pawn.currentPosition])
                && OpenSquareAhead(squares, pawn.currentPosition, trackEnd))
            {
                return true;
            }
        }
        return false;
    }

    private bool OpenSquareAhead(IReadOnlyList<LudoPathObjectController> squares, int from, int trackEnd)
    {
        for (var i = from + 1; i <= trackEnd && !IsBlockade(squares[i]); i++)
        {
            if (!squares[i].isProtectedPlace)
            {
                return true;
            }
        }
        return false;
    }

    // A pawn is, or may yet be, in the pocket: it is there, or it stands on the shared track outside a blockade.
    private bool MayReturnToPocket(int s)
    {
        var seat = seats[s];
        for (var i = 0; i < seat.pawns.Length; i++)
        {
            var pawn = seat.Pawn(i);
            if (pawn.currentPosition < 0)
            {
                return true;
            }
            var trackEnd = pawn.Squares.Count - 1 - PastTheTrack;
            if (pawn.currentPosition <= trackEnd && !IsBlockade(pawn.Squares[pawn.currentPosition]))
            {
                return true;
            }
        }
        return false;
    }

    private int PawnsThatCanBeHome(int s)
    {
        var seat = seats[s];
        if (blockades.Count == 0 && !locked[s])
        {
            // Nothing blocks for ever and the home column is open: every pawn has its way home.
            return seat.pawns.Length;
        }
        var count = 0;
        for (var i = 0; i < seat.pawns.Length; i++)
        {
            var pawn = seat.Pawn(i);
            var squares = pawn.Squares;
            var last = squares.Count - 1;
            if (pawn.currentPosition == last)
            {
                count++;
                continue;
            }
            var from = Math.Max(pawn.currentPosition, 0);
            var held = pawn.currentPosition >= 0 && IsBlockade(squares[from]);
            if (held || (locked[s] && from <= last - PastTheTrack))
            {
                continue;
            }
            var clear = true;
            for (var k = from + 1; k < last && clear; k++)
            {
                clear = !IsBlockade(squares[k]);
            }
            count += clear ? 1 : 0;
        }
        return count;
    }
}
