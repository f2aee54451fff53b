/*
 * Tests which rolls a pawn may use, asking CanMove or CheckIfCanMove on a board set up through
 * BoardFixture. Positions are indexes along a seat's own path: -1 is the pocket, 0 the start
 * square, 51 the first square of the home column and 56 home. Seats enter the shared loop of 52
 * squares 13 apart, so the blockade tests convert between loop squares and path indexes. In a
 * two-seat game seat 1 sits in corner 2, which shifts its path by 26.
 */
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Rules;

public class MoveLegalityTests
{
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void A_pawn_leaves_the_pocket_only_with_a_six(int roll, bool movable)
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        Assert.Equal(movable, f.Run(() => f.Pawn(0, 0).CheckIfCanMove(roll)));
    }

    /// <summary>
    /// The target may not exceed 56: 53 + 3 and 55 + 1 land on it, while 53 + 4 and 56 + 1 give 57
    /// and are refused.
    /// </summary>
    [Theory]
    [InlineData(53, 4, false)]
    [InlineData(53, 3, true)]
    [InlineData(55, 1, true)]
    [InlineData(55, 2, false)]
    [InlineData(56, 1, false)]
    public void Home_is_reached_only_by_the_exact_count(int at, int roll, bool movable)
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        f.Stand(0, 0, at);
        Assert.Equal(movable, f.Run(() => f.Pawn(0, 0).CanMove(roll)));
    }

    [Theory]
    [InlineData(MyGameMode.Master, 1, true)]
    [InlineData(MyGameMode.Master, 2, true)]
    [InlineData(MyGameMode.Master, 3, false)]
    [InlineData(MyGameMode.Quick, 1, true)]
    [InlineData(MyGameMode.Quick, 2, true)]
    [InlineData(MyGameMode.Quick, 3, false)]
    [InlineData(MyGameMode.Classic, 3, true)]
    public void Without_a_capture_the_home_column_stays_locked(MyGameMode mode, int roll, bool movable)
    {
        using var f = new BoardFixture(mode, "me", "_BOT1");
        // From 48, rolls 1 and 2 end on 49 and 50, still on the loop, while 3 ends on 51 inside
        // the home column. Classic has no such lock.
        f.Stand(0, 0, 48);
        Assert.Equal(movable, f.Run(() => f.Pawn(0, 0).CanMove(roll)));
        f.Seats[0].canEnterHome = true;
        Assert.True(f.Run(() => f.Pawn(0, 0).CanMove(roll)));
    }

    [Fact]
    public void A_joint_moves_only_with_even_values()
    {
        using var f = new BoardFixture(MyGameMode.Master, "me", "_BOT1");
        f.Joint(0, 0, 1, 10);
        f.Run(() =>
        {
            // A joint walks half the roll, so an odd value has no whole step. The rule holds
            // whichever of its two pawns is asked.
            Assert.False(f.Pawn(0, 0).CanMove(5));
            Assert.False(f.Pawn(0, 1).CanMove(1));
            Assert.True(f.Pawn(0, 0).CanMove(6));
            Assert.True(f.Pawn(0, 1).CanMove(2));
        });
    }

    /// <summary>A joint of any seat blocks the single pawns of every seat, its own included, from landing on or passing it.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_joint_blocks_every_seat(int jointSeat)
    {
        using var f = new BoardFixture(MyGameMode.Master, "_BOT0", "_BOT1", "_BOT2", "_BOT3");
        const int jointAt = 20;
        f.Joint(jointSeat, 0, 1, jointAt);
        var loopSquare = (13 * jointSeat + jointAt) % 52;
        for (var seat = 0; seat < 4; seat++)
        {
            // The path index of the square two before the joint. C# keeps the sign of a negative
            // remainder, hence the added 52: for a joint of seat 0 on square 20, seat 2 gets 20 -
            // 26 = -6, then 46, then 44. The results are 5, 18, 31 or 44, so a roll of 3 stays
            // below the home column and its lock cannot cause the refusal.
            var before = ((loopSquare - 13 * seat) % 52 + 52) % 52 - 2;
            var pawn = f.Stand(seat, 3, before);
            f.Run(() =>
            {
                Assert.True(pawn.CanMove(1));
                Assert.False(pawn.CanMove(2));
                Assert.False(pawn.CanMove(3));
            });
        }
    }

    [Fact]
    public void Only_an_opponent_joint_may_land_on_a_joint()
    {
        using var f = new BoardFixture(MyGameMode.Master, "_BOT0", "_BOT1");
        f.Joint(1, 0, 1, 20);
        // Seat 1's index 20 is 26 + 20 = 46 on seat 0's path. Seat 0's joints therefore stand on
        // 44 and 42, and a roll of 4 moves either by two squares.
        var target = ((13 * 2 + 20) % 52 + 52) % 52;
        f.Joint(0, 0, 1, target - 2);
        f.Joint(0, 2, 3, target - 4);
        f.Run(() =>
        {
            Assert.True(f.Pawn(0, 0).CanMove(4), "an opponent joint two squares ahead can be landed on");
            Assert.False(f.Pawn(0, 2).CanMove(4), "the seat's own joint stands two squares ahead");
        });
        // The second joint is taken apart: pawn 3 returns to the pocket and pawn 2 stands alone on
        // 45, one square before the opponents.
        f.Stand(0, 2, target - 1);
        f.Stand(0, 3, -1);
        f.Run(() => Assert.False(f.Pawn(0, 2).CanMove(1), "a single pawn never lands on a joint"));
    }

    [Fact]
    public void Two_pawns_of_a_seat_in_Classic_neither_block_nor_move_together()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        f.Stand(1, 0, 20);
        f.Stand(1, 1, 20);
        // Starts on 44, so a roll of 3 passes the two opponents on 46 and ends on 47. In Master
        // the same pair as a joint would block it.
        var pawn = f.Stand(0, 0, (13 * 2 + 20) % 52 - 2);
        f.Run(() =>
        {
            Assert.True(pawn.CanMove(3));
            Assert.True(f.Pawn(1, 0).CanMove(5));
        });
    }

    [Fact]
    public void CheckIfCanMove_highlights_a_movable_pawn_only_for_a_human_seat()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        f.Stand(1, 0, 10);
        f.Run(() =>
        {
            Assert.True(f.Pawn(0, 0).CheckIfCanMove(6));
            Assert.True(f.Pawn(0, 0).highlight!.ActiveSelf);
            Assert.True(f.Pawn(0, 0).tapButton!.ActiveSelf);
            Assert.False(f.Pawn(0, 1).CheckIfCanMove(3));
            Assert.False(f.Pawn(0, 1).highlight!.ActiveSelf);
        });
        f.TurnOf(1);
        f.Run(() =>
        {
            // The pawn can move, yet a computer seat gets no highlight, so the return value and
            // the visual cue must be checked separately.
            Assert.True(f.Pawn(1, 0).CheckIfCanMove(3));
            Assert.False(f.Pawn(1, 0).highlight!.ActiveSelf);
        });
    }
}
