/*
 * Drives single turns through the controller: a roll's value is shown, pawns are offered or moved,
 * and the turn is kept or passed. Shown feeds a value in directly, while the roll test goes
 * through the dice button with scripted draws. Time advances only when a test waits, so delays are
 * checked by looking just before and just after they are due. The seat called "me" is the local
 * human; the "_BOT" seats move by themselves.
 */
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Board;

namespace Tamblor.Game.Tests.Rules;

public class TurnDriverTests
{
    /// <summary>
    /// Asserts that the pawn is offered before moving it, so a test cannot tap a pawn the roll did
    /// not make movable.
    /// </summary>
    private static void TapHighlighted(BoardFixture f, int seat, int pawn) => f.Run(() =>
    {
        Assert.True(f.Pawn(seat, pawn).tapButton!.ActiveSelf);
        f.Pawn(seat, pawn).MakeMove();
    });

    [Fact]
    public void The_third_six_in_a_row_moves_nothing_and_passes_the_turn_a_second_later()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        f.TurnOf(0);
        f.Shown(6);
        TapHighlighted(f, 0, 0);
        f.Wait(1f);
        f.Shown(6);
        TapHighlighted(f, 0, 1);
        f.Wait(1f);
        // Taken before the third six is shown, as the one-second delay counts from there.
        var third = f.Host.Game.Time.TimeAsDouble;
        f.Shown(6);
        Assert.All(Enumerable.Range(0, 4), p => Assert.False(f.Pawn(0, p).highlight!.ActiveSelf));
        Assert.False(f.Controller.nextShotPossible);
        // The pass is due at 1.0 s: nothing may have happened at 0.9 s, and by 1.1 s exactly one
        // pass must be recorded.
        f.Wait(0.9f);
        Assert.Empty(f.Match.TurnsPassedAt);
        f.Wait(0.2f);
        Assert.Equal(third + 1.0, Assert.Single(f.Match.TurnsPassedAt), 2);
        // The first two sixes each brought a pawn out to index 0; the third moved nothing.
        Assert.Equal([0, 0, -1, -1], Enumerable.Range(0, 4).Select(p => f.Pawn(0, p).currentPosition));
    }

    [Fact]
    public void A_five_after_two_sixes_is_played_and_clears_the_count()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        f.TurnOf(0);
        f.Shown(6);
        TapHighlighted(f, 0, 0);
        f.Wait(1f);
        f.Shown(6);
        // The second six could also bring out another pawn, so there is a choice and a tap is
        // needed: pawn 0 goes from 0 to 6.
        TapHighlighted(f, 0, 0);
        f.Wait(2f);
        // A five brings no pawn out, so pawn 0 is the only one that can move and goes without a
        // tap, from 6 to 11.
        f.Shown(5);
        f.Wait(2.5f);
        Assert.Equal(0, f.Controller.SixStepsCount);
        Assert.Equal(11, f.Pawn(0, 0).currentPosition);
        Assert.Single(f.Match.TurnsPassedAt);
    }

    [Fact]
    public void A_six_with_no_movable_pawn_passes_the_turn()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        for (var p = 0; p < 4; p++)
        {
            // The pawns stand at 52 to 55, too near home for any of them to use a six.
            f.Stand(0, p, 52 + p);
        }
        f.TurnOf(0);
        var at = f.Host.Game.Time.TimeAsDouble;
        f.Shown(6);
        f.Wait(1.5f);
        Assert.Equal(at + 1.0, Assert.Single(f.Match.TurnsPassedAt), 2);
        Assert.Equal(0, f.Host.VibrationRequests);
    }

    [Fact]
    public void A_human_with_one_movable_pawn_moves_it_at_once_and_announces_the_move()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "me", "_BOT2", "_BOT3");
        f.Stand(1, 2, 10);
        f.TurnOf(1);
        f.Shown(4);
        // The message reads pawn 2, seat 1, four steps; the pawn goes from 10 to 14 with no wait,
        // since the other three are in the pocket and a four does not bring them out.
        Assert.Equal(((byte)EnumGame.PawnMove, (object?)"2;1;4"), Assert.Single(f.Channel.Sent));
        Assert.True(f.Manager.diceShot);
        Assert.Equal(14, f.Pawn(1, 2).currentPosition);
    }

    [Fact]
    public void The_local_roll_is_announced_and_its_face_shown_when_the_animation_ends()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        f.TurnOf(0);
        // The first draw picks the table and the second the entry in it; this pair yields a six,
        // which is announced as value 6 for seat 0.
        f.Run(() => RulesRandom.Current = new ScriptedRandom(1, 7));
        f.Run(() => f.Controller.setMyTurn());
        var dice = f.Seats[0].dice!;
        Assert.True(dice.Find("Button")!.ActiveSelf);
        Assert.True(dice.Find("Arrow")!.ActiveSelf);
        f.Run(() => dice.GetComponent<GameDiceController>()!.RollDice());
        Assert.Equal(((byte)EnumGame.DiceRoll, (object?)"6;0"), Assert.Single(f.Channel.Sent));
        Assert.False(dice.Find("Button")!.ActiveSelf);
        Assert.True(dice.Find("Roll")!.ActiveSelf);
        // The face and the steps are checked only once the animation has run out, a little past
        // its length.
        f.Wait(DiceRollClip.Seconds + 0.1f);
        Assert.False(dice.Find("Roll")!.ActiveSelf);
        // Faces are stored from zero, so index 5 is the six.
        Assert.Same(DiceFaces.All[5], dice.Find("Face")!.GetComponent<Image>()!.Texture);
        Assert.Equal(6, f.Controller.steps);
        Assert.All(Enumerable.Range(0, 4), p => Assert.True(f.Pawn(0, p).highlight!.ActiveSelf));
        Assert.Equal(1, f.SoundsNamed(BoardSounds.DiceRoll.Name));
    }

    [Fact]
    public void Ending_the_local_turn_covers_the_dice_and_clears_the_highlights()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        f.TurnOf(0);
        f.Run(() => f.Controller.setMyTurn());
        f.Shown(6);
        f.Run(() => f.Controller.setOpponentTurn());
        var dice = f.Seats[0].dice!;
        Assert.True(dice.Find("Shadow")!.ActiveSelf);
        Assert.False(dice.Find("Button")!.ActiveSelf);
        Assert.False(f.Manager.diceShot);
        Assert.All(Enumerable.Range(0, 4), p => Assert.False(f.Pawn(0, p).highlight!.ActiveSelf));
        // With the turn over, asking the controller to check a shot must throw.
        Assert.Throws<NotSupportedException>(() => f.Run(() => f.Controller.CheckShot()));
    }

    [Fact]
    public void A_computer_with_equal_scores_moves_its_first_movable_pawn_after_its_waiting_time()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        // Pawns 1 to 3 can each take three steps and pawn 0 is in the pocket, so there are three
        // candidates. The tie goes to the first of them, pawn 1, from 15 to 18.
        f.Stand(0, 1, 15);
        f.Stand(0, 2, 17);
        f.Stand(0, 3, 19);
        f.TurnOf(0);
        f.Shown(3);
        Assert.Equal(3, f.Controller.botPawns.Count);
        // The counter starts at 0, so the wait is the one at list position 1, 2.01 s: not yet over
        // at 2.0 s, over at 2.05 s.
        f.Wait(2.0f);
        Assert.Equal(15, f.Pawn(0, 1).currentPosition);
        f.Wait(0.05f);
        Assert.Equal(18, f.Pawn(0, 1).currentPosition);
        Assert.Equal(17, f.Pawn(0, 2).currentPosition);
        Assert.Equal(1, f.Controller.botCounter);
    }

    /// <summary>
    /// The counter goes up before the wait is looked up: 0 reads position 1 (2.01 s), 98 reads
    /// position 99 (2.99 s), and 99 moves on to 100, where the wait is 2.00 s.
    /// </summary>
    [Theory]
    [InlineData(0, 2.01f)]
    [InlineData(98, 2.99f)]
    [InlineData(99, 2.00f)]
    public void A_computer_roll_waits_the_time_at_list_position_counter_plus_one(int counter, float delay)
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        f.TurnOf(0);
        f.Run(() =>
        {
            f.Controller.botCounter = counter;
            f.Controller.BotTurn(true);
        });
        Assert.Equal(counter + 1, f.Controller.botCounter);
        var roll = f.Seats[0].dice!.Find("Roll")!;
        f.Wait(delay - 0.03f);
        Assert.False(roll.ActiveSelf);
        f.Wait(0.06f);
        Assert.True(roll.ActiveSelf);
    }

    [Fact]
    public void A_computer_extra_roll_keeps_its_count_of_sixes()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        f.TurnOf(0);
        f.Shown(6);
        f.Wait(4f);
        Assert.Equal(1, f.Controller.SixStepsCount);
        Assert.Equal(0, f.Pawn(0, 0).currentPosition);
        // Passing true clears the count, whereas the six just played left it at 1 for the extra
        // roll.
        f.Run(() => f.Controller.BotTurn(true));
        Assert.Equal(0, f.Controller.SixStepsCount);
    }
}
