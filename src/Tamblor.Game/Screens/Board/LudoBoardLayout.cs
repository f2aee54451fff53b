using System.Numerics;

namespace Tamblor.Game.Screens.Board;

/// <summary>
/// The geometry of the board: a 15 x 15 grid with a shared loop of 52 squares, four home columns of five and four
/// home squares. Corner 0 sits bottom left; every other corner is corner 0 turned clockwise by a quarter of the
/// board per corner, so corner k's path starts 13 loop squares after corner k-1's and seats follow the direction of play.
/// </summary>
public static class LudoBoardLayout
{
    public const int Corners = 4;
    public const int PawnsPerCorner = 4;
    public const int PathLength = 57;
    public const int LoopLength = 52;
    public const int SquaresWalkedOnLoop = 51;
    public const int HomeColumnLength = 5;
    public const int LoopOffsetPerCorner = 13;
    public const int StarIndex = 8;
    public const int GridSize = 15;
    public const float BoardSize = 1020f;
    public const float Cell = BoardSize / GridSize;

    // Corner 0's path in grid cells (column, row), y pointing down: up the left lane of the bottom arm, round the
    // board clockwise, and up the middle lane of the bottom arm to the centre.
    private static readonly (int C, int R)[] CornerZeroPath = BuildCornerZeroPath();

    /// <summary>Corner 0's loop square that no seat of corner 0 walks: the one just before its start.</summary>
    private static readonly (int C, int R) CornerZeroUnwalked = (6, 14);

    private static readonly Vector2[] CornerZeroPockets = [new(1.5f, 10.5f), new(3.5f, 10.5f), new(1.5f, 12.5f), new(3.5f, 12.5f)];

    /// <summary>The loop square that path index <paramref name="pathIndex"/> (0 to 50) of corner <paramref name="corner"/> stands on.</summary>
    public static int LoopSquare(int corner, int pathIndex) => (LoopOffsetPerCorner * corner + pathIndex) % LoopLength;

    /// <summary>Board-local position (centre at the origin) of loop square <paramref name="loopIndex"/>.</summary>
    public static Vector2 LoopSquarePosition(int loopIndex)
    {
        var cell = loopIndex == LoopLength - 1 ? CornerZeroUnwalked : CornerZeroPath[loopIndex];
        return ToBoard(new Vector2(cell.C, cell.R), 0);
    }

    /// <summary>Board-local position of path index <paramref name="pathIndex"/> (0 to 56) of a corner.</summary>
    public static Vector2 PathPosition(int corner, int pathIndex)
    {
        var cell = CornerZeroPath[pathIndex];
        return ToBoard(new Vector2(cell.C, cell.R), corner);
    }

    /// <summary>Board-local pocket position of pawn <paramref name="pawn"/> of a corner.</summary>
    public static Vector2 PocketPosition(int corner, int pawn) => ToBoard(CornerZeroPockets[pawn], corner);

    /// <summary>The centre of a corner's yard, where its pockets are.</summary>
    public static Vector2 YardCentre(int corner) => ToBoard(new Vector2(2.5f, 11.5f), corner);

    /// <summary>Where the lock over a corner's home entrance is drawn: its first home-column square.</summary>
    public static Vector2 HomeLockPosition(int corner) => PathPosition(corner, PathLength - 1 - HomeColumnLength);

    /// <summary>
    /// Whether path index <paramref name="pathIndex"/> is protected: the start and star squares of every seat, and home,
    /// where arriving pawns must never stay joined.
    /// </summary>
    public static bool IsProtectedPathIndex(int pathIndex) => pathIndex is 0 or StarIndex or PathLength - 1;

    /// <summary>Whether loop square <paramref name="loopIndex"/> is the start or star square of some corner.</summary>
    public static bool IsProtectedLoopSquare(int loopIndex) => (loopIndex % LoopOffsetPerCorner) is 0 or StarIndex;

    /// <summary>Grid cell (continuous, cell centres on whole numbers) of corner 0 turned clockwise <paramref name="corner"/> times.</summary>
    public static Vector2 Turn(Vector2 cell, int corner)
    {
        for (var i = 0; i < corner; i++)
        {
            cell = new Vector2(GridSize - 1 - cell.Y, cell.X);
        }
        return cell;
    }

    /// <summary>Board-local position of a corner-0 grid cell turned to <paramref name="corner"/>.</summary>
    public static Vector2 ToBoard(Vector2 cornerZeroCell, int corner)
    {
        var cell = Turn(cornerZeroCell, corner);
        var half = (GridSize - 1) / 2f;
        return new Vector2((cell.X - half) * Cell, (cell.Y - half) * Cell);
    }

    private static (int C, int R)[] BuildCornerZeroPath()
    {
        var cells = new List<(int, int)>(PathLength);
        void Run(int c0, int r0, int dc, int dr, int count)
        {
            for (var i = 0; i < count; i++)
            {
                cells.Add((c0 + dc * i, r0 + dr * i));
            }
        }
        Run(6, 13, 0, -1, 5);   // 0-4: up the bottom arm
        Run(5, 8, -1, 0, 6);    // 5-10: out along the left arm
        Run(0, 7, 0, 0, 1);     // 11: the left arm's end
        Run(0, 6, 1, 0, 6);     // 12-17: back in along the left arm
        Run(6, 5, 0, -1, 6);    // 18-23: up the top arm
        Run(7, 0, 0, 0, 1);     // 24: the top arm's end
        Run(8, 0, 0, 1, 6);     // 25-30: down the top arm
        Run(9, 6, 1, 0, 6);     // 31-36: out along the right arm
        Run(14, 7, 0, 0, 1);    // 37: the right arm's end
        Run(14, 8, -1, 0, 6);   // 38-43: back in along the right arm
        Run(8, 9, 0, 1, 6);     // 44-49: down the bottom arm
        Run(7, 14, 0, 0, 1);    // 50: the bottom arm's end, before the home column
        Run(7, 13, 0, -1, 5);   // 51-55: the home column
        Run(7, 8, 0, 0, 1);     // 56: home, in the centre
        return [.. cells];
    }
}
