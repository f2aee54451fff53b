/*
 * Checks how a match ends once no pawn of a seat still playing can move. The fixture stands pawns
 * on chosen path indices, IsMatchFrozen judges the board, and rolling the dice is what makes the
 * controller hand the placing order to the match.
 */
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Rules;

public class StalemateTests
{
    [Fact]
    public void When_no_pawn_can_ever_move_again_the_seats_are_placed_by_progress()
    {
        using var f = new BoardFixture(MyGameMode.Master, "_BOT0", "_BOT1");
        // Nobody here may enter a home column, so index 50 is the last stop, and the joint on 49
        // is blocked by its own seat's joint ahead. Progress is 49 + 49 + 50 + 50 = 198 against
        // 200, which puts seat 1 first.
        f.Joint(0, 0, 1, 49);
        f.Joint(0, 2, 3, 50);
        f.Joint(1, 0, 1, 50);
        f.Joint(1, 2, 3, 50);
        f.TurnOf(0);
        Assert.True(f.Run(() => f.Controller.IsMatchFrozen()));
        f.Run(() => f.Seats[0].Dice.SetDiceValue());
        Assert.Equal([f.Seats[1], f.Seats[0]], f.Match.StalledOrder);
        Assert.Empty(f.Controller.botPawns);
        f.Wait(3f);
        Assert.Empty(f.Match.TurnsPassedAt);
    }

    [Fact]
    public void Equal_progress_is_placed_in_seat_order()
    {
        using var f = new BoardFixture(MyGameMode.Quick, "_BOT0", "_BOT1");
        for (var p = 0; p < 4; p++)
        {
            f.Stand(0, p, 50);
            f.Stand(1, p, 50);
        }
        // Seat 1 rolls, so the order expected below cannot come from whose turn it is.
        f.TurnOf(1);
        f.Run(() => f.Seats[1].Dice.SetDiceValue());
        Assert.Equal([f.Seats[0], f.Seats[1]], f.Match.StalledOrder);
    }

    /// <summary>
    /// A pocketed pawn (-1) can still come out, and one on 49 has a step left to 50.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(49)]
    public void A_pawn_that_can_still_move_keeps_the_match_going(int lastPawnAt)
    {
        using var f = new BoardFixture(MyGameMode.Quick, "_BOT0", "_BOT1");
        for (var p = 0; p < 4; p++)
        {
            f.Stand(0, p, 50);
            f.Stand(1, p, p == 3 ? lastPawnAt : 50);
        }
        Assert.False(f.Run(() => f.Controller.IsMatchFrozen()));
        f.Match.Playing = [true, false];
        Assert.True(f.Run(() => f.Controller.IsMatchFrozen()), "only the seats still playing count");
    }
}
