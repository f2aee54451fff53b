/*
 * Checks how a computer seat rates and picks its moves. GetMoveScore gives one value for a pawn
 * and a roll, taken from the first rule that applies, and the later tests show a roll and let time
 * pass until the chosen pawn has moved. Scores decide between pawns, so a change to one value can
 * change which pawn walks.
 */
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Rules;

public class MoveScoreTests
{
    // Seat 1 of two sits in corner 2: its path index i stands on seat 0's index i + 26 (mod 52).
    private const int OpponentOffset = 26;

    [Theory]
    [InlineData("pocket, six", MyGameMode.Classic, -1, 6, 300)]
    [InlineData("pocket, other value", MyGameMode.Classic, -1, 3, 0)]
    [InlineData("reaches home", MyGameMode.Classic, 53, 3, 1000)]
    [InlineData("Quick once home is open, even when it reaches home", MyGameMode.Quick, 53, 3, 500)]
    [InlineData("open square to protected square", MyGameMode.Classic, 5, 3, 400)]
    [InlineData("onto a pawn of its own seat", MyGameMode.Classic, 10, 2, 700)]
    [InlineData("onto opponents", MyGameMode.Classic, 30, 2, 500)]
    [InlineData("leaving a protected square", MyGameMode.Classic, 8, 3, -100)]
    [InlineData("anything else", MyGameMode.Classic, 10, 4, 0)]
    public void The_first_row_that_applies_gives_the_score(string row, MyGameMode mode, int at, int roll, int score)
    {
        using var f = new BoardFixture(mode, "_BOT0", "_BOT1");
        f.Seats[0].canEnterHome = true;
        // The fixed pieces serve the rows: the seat's own pawn on 12 is met by 10 + 2, and the
        // opponent at its index 6 stands on 32, met by 30 + 2. Square 8 is the protected one,
        // reached by 5 + 3 and left by 8 + 3.
        f.Stand(0, 1, 12);
        f.Stand(1, 0, 32 - OpponentOffset);
        var pawn = f.Stand(0, 0, at);
        f.TurnOf(0);
        // Confirms that the move is legal before its score is judged; pocket pawns skip this,
        // since one row uses a 3, which cannot take them out.
        Assert.True(at == -1 || f.Run(() => pawn.CanMove(roll)), row);
        Assert.Equal(score, f.Run(() => pawn.GetMoveScore(roll)));
    }

    [Fact]
    public void A_pocket_pawn_is_chosen_over_a_move_to_an_empty_open_square()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        // Pawn 0 would go from 10 to 16, an empty open square worth 0, while leaving the pocket
        // with a six is worth 300. Pawn 1 is the first of three equal pocket pawns.
        f.Stand(0, 0, 10);
        f.TurnOf(0);
        f.Shown(6);
        f.Wait(2.5f);
        Assert.Equal(0, f.Pawn(0, 1).currentPosition);
        Assert.Equal(10, f.Pawn(0, 0).currentPosition);
    }

    [Fact]
    public void In_Quick_after_a_capture_the_first_pawn_moves_even_when_the_second_would_win()
    {
        using var f = new BoardFixture(MyGameMode.Quick, "_BOT0", "_BOT1");
        f.Seats[0].canEnterHome = true;
        f.Stand(0, 0, 20);
        // Pawn 1 would reach 56 and win, but in Quick with home open that move rates no more than
        // 500, so it does not outrank pawn 0's walk from 20 to 23.
        f.Stand(0, 1, 53);
        f.TurnOf(0);
        f.Shown(3);
        f.Wait(3f);
        Assert.Equal(23, f.Pawn(0, 0).currentPosition);
        Assert.Equal(53, f.Pawn(0, 1).currentPosition);
        Assert.Equal(0, f.Match.FinishedGames);
    }
}
