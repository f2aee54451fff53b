/*
 * Feeds board events through the recording room channel and checks what the board does with them.
 * A roll reads "value;seat", a move "pawn;seat;steps" and a removal "seat;pawn", so the seat's
 * place differs between them. A payload that fits is played out over game time, which is why the
 * tests wait before reading pawns or dice. One that does not fit must leave pawns and steps as
 * they were and add a single warning.
 */
using Tamblor.Engine;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Rules;

public class BoardEventTests
{
    [Fact]
    public void A_replayed_roll_plays_on_the_seat_dice_without_choosing_a_move()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "other");
        f.TurnOf(1);
        f.Run(() => f.Channel.Deliver((byte)EnumGame.DiceRoll, "6;1"));
        // The controller takes the value at once, whereas the seat's dice is read only after a
        // second of game time.
        Assert.Equal(6, f.Controller.steps);
        Assert.Equal(1, f.Match.Pauses);
        f.Wait(1f);
        Assert.Equal(6, f.Seats[1].Dice.steps);
        Assert.Empty(f.Controller.botPawns);
        Assert.False(f.Pawn(1, 0).highlight!.ActiveSelf);
    }

    [Fact]
    public void A_replayed_move_and_a_removal_act_on_the_named_pawn()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "other");
        f.TurnOf(1);
        f.Run(() => f.Channel.Deliver((byte)EnumGame.PawnMove, "2;1;6"));
        f.Wait(1f);
        // A six brings the pawn from its pocket, -1, to path index 0; the turn then restarts
        // instead of passing on.
        Assert.Equal(0, f.Pawn(1, 2).currentPosition);
        Assert.Empty(f.Match.TurnsPassedAt);
        Assert.True(f.Match.Restarts > 0);
        f.Run(() => f.Channel.Deliver((byte)EnumGame.PawnRemove, "1;2"));
        f.Wait(1f);
        Assert.Equal(-1, f.Pawn(1, 2).currentPosition);
        Assert.Empty(f.SquareOf(1, 0).pawns);
    }

    /// <summary>
    /// With two seats of four pawns, seats run 0 to 1 and pawns 0 to 3, so "6;9", "0;2;6", "4;1;6"
    /// and "1;7" point outside. Others have a missing or extra field, a value outside 1 to 6, a
    /// space or sign, or a number too large for an int. "0;1;5" is refused for a pocketed pawn,
    /// although a six moves one out.
    /// </summary>
    [Theory]
    [InlineData(EnumGame.DiceRoll, "x;0")]
    [InlineData(EnumGame.DiceRoll, "6")]
    [InlineData(EnumGame.DiceRoll, "6;9")]
    [InlineData(EnumGame.DiceRoll, "7;0")]
    [InlineData(EnumGame.DiceRoll, "0;0")]
    [InlineData(EnumGame.DiceRoll, " 6;0")]
    [InlineData(EnumGame.DiceRoll, "-6;0")]
    [InlineData(EnumGame.DiceRoll, null)]
    [InlineData(EnumGame.PawnMove, "0;1;6;9")]
    [InlineData(EnumGame.PawnMove, "4;1;6")]
    [InlineData(EnumGame.PawnMove, "0;2;6")]
    [InlineData(EnumGame.PawnMove, "0;1;5")]
    [InlineData(EnumGame.PawnMove, "0;1;99999999999")]
    [InlineData(EnumGame.PawnRemove, "1;7")]
    [InlineData(EnumGame.PawnRemove, "1;")]
    public void A_payload_that_does_not_fit_is_dropped_with_a_warning(EnumGame code, string? payload)
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "other");
        f.TurnOf(1);
        // Counting beforehand keeps warnings logged during setup out of the comparison.
        var warnings = f.Host.LogLines.Count(l => l.Level == LogLevel.Warning);
        f.Run(() => f.Channel.Deliver((byte)code, payload));
        f.Wait(1f);
        Assert.Equal(warnings + 1, f.Host.LogLines.Count(l => l.Level == LogLevel.Warning));
        Assert.All(f.Seats.SelectMany((_, s) => Enumerable.Range(0, 4).Select(p => f.Pawn(s, p))), p => Assert.Equal(-1, p.currentPosition));
        // Steps stand at 5 before any roll arrives, so an accepted roll of 6 would show here.
        Assert.Equal(5, f.Controller.steps);
    }

    [Fact]
    public void A_number_content_and_other_codes_are_left_alone()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "other");
        f.Run(() =>
        {
            // The content is an int where the move expects text, so it must be refused without
            // throwing.
            f.Channel.Deliver((byte)EnumGame.PawnMove, 12345);
            f.Channel.Deliver((byte)EnumPhoton.NextPlayerTurn, 1);
        });
        Assert.Equal(5, f.Controller.steps);
        Assert.Single(f.Host.LogLines, l => l.Level == LogLevel.Warning && l.Message.Contains("board event 51", StringComparison.Ordinal));
    }
}
