/*
 * Checks how a roll is chosen: first a table of dice values, then an index into it. The choice of
 * table depends on the scores that SetGamePositionalValues gives the seats and on how many pawns
 * they have out. The tests stand pawns with the fixture, replace RulesRandom.Current with a
 * scripted source and listen to StepDrawn to learn which table was used. The source also records
 * the ranges asked for, so an additional or reordered draw fails a test even when the rolled value
 * is right.
 */
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Rules;

public class DiceValueTests
{
    /// <summary>
    /// The six counts are for values 1 to 6 and add up to the length, as in 3+4+4+5+6+4 = 26. A six
    /// thus fills 4 of 26 places in Good, 2 of 21 in Bad and 12 of 22 in VeryGood.
    /// </summary>
    [Theory]
    [InlineData(DiceTable.Good, 26, new[] { 3, 4, 4, 5, 6, 4 })]
    [InlineData(DiceTable.Bad, 21, new[] { 2, 4, 5, 4, 4, 2 })]
    [InlineData(DiceTable.VeryGood, 22, new[] { 2, 1, 3, 2, 2, 12 })]
    public void Each_table_holds_its_count_of_every_value_and_is_a_fresh_copy(DiceTable table, int length, int[] counts)
    {
        Func<int[]> create = table switch
        {
            DiceTable.Good => StaticStrings.CreateGoodArray,
            DiceTable.Bad => StaticStrings.CreateBadArray,
            _ => StaticStrings.CreateVeryGoodArray,
        };
        var values = create();
        Assert.Equal(length, values.Length);
        Assert.Equal(counts, Enumerable.Range(1, 6).Select(v => values.Count(x => x == v)));
        // Writing into the returned array would show up in the next call if both shared one array.
        values[0] = 99;
        Assert.NotEqual(99, create()[0]);
    }

    [Fact]
    public void At_the_start_every_roll_comes_from_the_good_or_the_bad_table_by_a_coin()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        var drawn = new List<DiceTable>();
        f.Controller.StepDrawn += (t, _) => drawn.Add(t);
        // The numbers are used in pairs, coin then index: 1 picks Good and 7 its place, 0 picks
        // Bad and 5 its place. Both places hold a six.
        var random = new ScriptedRandom(1, 7, 0, 5);
        f.Run(() => RulesRandom.Current = random);
        Assert.Equal(6, f.Run(() => f.Controller.getStep()));
        Assert.Equal(6, f.Run(() => f.Controller.getStep()));
        Assert.Equal([DiceTable.Good, DiceTable.Bad], drawn);
        Assert.Equal([(0, 2), (0, 26), (0, 2), (0, 21)], random.Draws);
        // Four pawns in the pocket at -20 each give -80.
        Assert.All(f.Seats, s => Assert.Equal(-80, s.PlayerPositionValue));
    }

    /// <summary>
    /// By score the rows are -80 to -60, -55 to -9, -55 to -20, -20 to -55 and 213 to 215. Trailing
    /// with fewer pawns out gives VeryGood, trailing with as many out gives Good, and leading gives
    /// Bad. The last row trails slightly but still gets Bad, with every pawn at index 50 or beyond.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1, -1, -1, -1 }, new[] { 0, -1, -1, -1 }, DiceTable.VeryGood)]
    [InlineData(new[] { 5, -1, -1, -1 }, new[] { 21, 10, -1, -1 }, DiceTable.VeryGood)]
    [InlineData(new[] { 5, -1, -1, -1 }, new[] { 40, -1, -1, -1 }, DiceTable.Good)]
    [InlineData(new[] { 40, -1, -1, -1 }, new[] { 5, -1, -1, -1 }, DiceTable.Bad)]
    [InlineData(new[] { 50, 51, 52, 56 }, new[] { 50, 50, 55, 56 }, DiceTable.Bad)]
    public void The_table_follows_the_race_with_the_rival(int[] current, int[] rival, DiceTable expected)
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        for (var p = 0; p < 4; p++)
        {
            f.Stand(0, p, current[p]);
            f.Stand(1, p, rival[p]);
        }
        DiceTable? drawn = null;
        f.Controller.StepDrawn += (t, _) => drawn = t;
        var random = new ScriptedRandom();
        f.Run(() => RulesRandom.Current = random);
        f.Run(() => f.Controller.getStep());
        Assert.Equal(expected, drawn);
        // A single draw means that the race decided the table and only the index was random, with
        // no coin.
        Assert.Single(random.Draws);
    }

    [Fact]
    public void Progress_counts_sixty_for_home_minus_twenty_for_the_pocket_and_the_index_otherwise()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        f.Stand(0, 0, 56);
        f.Stand(0, 1, 56);
        f.Stand(0, 2, 30);
        for (var p = 0; p < 4; p++)
        {
            f.Stand(1, p, 56);
        }
        f.Run(() => f.Controller.SetGamePositionalValues());
        Assert.Equal(60 + 60 + 30 - 20, f.Seats[0].PlayerPositionValue);
        Assert.Equal(240, f.Seats[1].PlayerPositionValue);
        // Seat 0 has three pawns out and seat 1 four, so pawns already home count as out.
        Assert.True(LudoGameController.CurrentPlayerHasLessTokensOut(f.Seats[0], f.Seats[1]));
        Assert.False(LudoGameController.CurrentPlayerHasLessTokensOut(f.Seats[1], f.Seats[0]));
    }

    [Fact]
    public void Of_two_rivals_with_the_same_score_the_first_in_seat_order_is_the_rival()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1", "_BOT2", "_BOT3");
        f.Stand(1, 0, 30);
        f.Stand(2, 0, 30);
        f.Stand(3, 0, 5);
        f.TurnOf(3);
        // The scores are -80, -30, -30 and -55. They are computed once, and the later change of
        // turn only changes which seat is left out as the current one.
        f.Run(() => f.Controller.SetGamePositionalValues());
        Assert.Same(f.Seats[1], f.Run(() => f.Controller.GetOtherPlayer()));
        f.TurnOf(1);
        Assert.Same(f.Seats[2], f.Run(() => f.Controller.GetOtherPlayer()));
    }

    [Fact]
    public void Near_winning_needs_every_pawn_of_every_seat_at_the_limit()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1");
        for (var p = 0; p < 4; p++)
        {
            // Seat 0 stands at 50 to 53, so a pawn exactly at the limit counts; one pawn at 49 is
            // then enough to turn the answer.
            f.Stand(0, p, 50 + p);
            f.Stand(1, p, 56);
        }
        Assert.True(LudoGameController.AreAllPlayerNearWinningPosition(f.Seats, 50));
        f.Stand(1, 3, 49);
        Assert.False(LudoGameController.AreAllPlayerNearWinningPosition(f.Seats, 50));
    }
}
