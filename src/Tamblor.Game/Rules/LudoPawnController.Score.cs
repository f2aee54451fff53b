/*
 * Scores a candidate move from the board without changing it; rule order decides before size, so a
 * protected landing returns 400 before its occupants are examined.
 */
namespace Tamblor.Game.Rules;

public sealed partial class LudoPawnController
{
    /// <summary>A computer seat's valuation of moving this pawn by <paramref name="steps"/>; the first rule that applies wins.</summary>
    public int GetMoveScore(int steps)
    {
        if (!isOnBoard)
        {
            return steps == 6 ? 300 : 0;
        }
        var gm = GameManager.Instance;
        if (gm.mode == MyGameMode.Quick && gm.currentPlayer is { canEnterHome: true })
        {
            return 500;
        }
        // A joint walks half the value: 6 from square 10 targets 13. Nothing checks the range
        // here, so steps must already satisfy CanMove.
        var target = currentPosition + (IsInJoint ? steps / 2 : steps);
        var last = squares.Length - 1;
        if (target == last)
        {
            return 1000;
        }
        var here = squares[currentPosition];
        var destination = squares[target];
        if (!here.isProtectedPlace && destination.isProtectedPlace)
        {
            return 400;
        }
        if (destination.pawns.Count > 0)
        {
            foreach (var pawn in destination.pawns)
            {
                if (pawn.playerIndex == playerIndex)
                {
                    return 700;
                }
            }
            return 500;
        }
        // Leaving a protected square for an empty one ranks below even an unusable pocket pawn's
        // 0.
        return here.isProtectedPlace ? -100 : 0;
    }
}
