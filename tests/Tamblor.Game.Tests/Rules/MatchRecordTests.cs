/*
 * Checks the state a match keeps outside the board: the GameManager record, the statistics of
 * computer seats and the prepared list of computer moves. Tests run inside a HeadlessHost, whose
 * Run gives access to that host's own GameManager. Random results are checked against bounds under
 * a fixed seed, so a failure can be repeated. BotMoveList.Generate produces a text that Extract
 * parses into the record, and a refused text must leave the earlier delays in place.
 */
using System.Globalization;
using Tamblor.Engine.Hosting;
using Tamblor.Game.Account;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Rules;

public class MatchRecordTests
{
    [Fact]
    public void The_record_starts_with_its_initial_values_and_is_one_per_game_instance()
    {
        using var host = new HeadlessHost();
        // A second host shows that the instance belongs to a running game and not to the process;
        // a plain static would make both calls return the same object.
        using var other = new HeadlessHost();
        var gm = host.Run(() => GameManager.Instance);
        Assert.Same(gm, host.Run(() => GameManager.Instance));
        Assert.NotSame(gm, other.Run(() => GameManager.Instance));
        // The count starts at one, not zero, and resetAllData brings it back to one as well.
        Assert.Equal(1, gm.readyPlayersCount);
        Assert.Empty(gm.botDiceValues);
        Assert.Empty(gm.botDelays);
        Assert.False(gm.needToKillOpponentToEnterHome);
        Assert.Empty(gm.playerObjects);
        Assert.Null(gm.currentPlayer);
        Assert.Null(gm.myPlayerData.data);
        Assert.Equal("GameScene", gm.GameScene);
        Assert.Equal(["", "", ""], gm.opponentsIDs);
        Assert.Equal(["", "", ""], gm.opponentsNames);
        Assert.Equal([null, null, null], gm.opponentsAvatars);
        Assert.Equal(4, gm.requiredPlayers);
        Assert.Equal(0, gm.firstPlayerInGame);
        Assert.Equal(0, gm.currentPlayersCount);
        Assert.False(gm.offlineMode);
        Assert.Equal(0, gm.myPlayerIndex);
        Assert.Equal(20f, gm.playerTime);
        Assert.False(gm.roomOwner);
        Assert.Null(gm.miniGame);
        Assert.Equal(MyGameMode.Classic, gm.mode);
        Assert.Equal(MyGameType.TwoPlayer, gm.type);
        Assert.False(gm.isMyTurn);
        Assert.False(gm.diceShot);
        Assert.False(gm.gameSceneStarted);
        Assert.Equal(15000000, gm.payoutCoins);
    }

    [Fact]
    public void Resetting_twice_leaves_three_empty_opponent_slots_and_keeps_the_table()
    {
        using var host = new HeadlessHost();
        host.Run(() =>
        {
            var gm = GameManager.Instance;
            gm.opponentsIDs[1] = "_BOT1";
            // A fourth name makes the list longer than its three slots, so a reset that merely
            // blanked the existing entries would fail.
            gm.opponentsNames.Add("extra");
            gm.readyPlayersCount = 3;
            gm.currentPlayersCount = 2;
            gm.offlineMode = true;
            gm.gameSceneStarted = true;
            gm.mode = MyGameMode.Quick;
            gm.type = MyGameType.FourPlayer;
            gm.requiredPlayers = 2;
            gm.payoutCoins = 500;
            gm.botDelays = [2f];
            // Reset runs twice because a version that appended three blanks without clearing would
            // leave six entries after the second call.
            gm.resetAllData();
            gm.resetAllData();
            Assert.Equal(["", "", ""], gm.opponentsIDs);
            Assert.Equal(["", "", ""], gm.opponentsNames);
            Assert.Equal(3, gm.opponentsAvatars.Count);
            Assert.Equal(1, gm.readyPlayersCount);
            Assert.Equal(0, gm.currentPlayersCount);
            Assert.False(gm.offlineMode);
            Assert.False(gm.gameSceneStarted);
            // These four describe the chosen table and survive the reset, as do the computer
            // delays checked next; a caller that wants them changed has to set them itself.
            Assert.Equal((MyGameMode.Quick, MyGameType.FourPlayer, 2, 500), (gm.mode, gm.type, gm.requiredPlayers, gm.payoutCoins));
            Assert.Equal([2f], gm.botDelays);
        });
    }

    /// <summary>
    /// The match is case-sensitive and may fall anywhere in the id: x_BOTy counts as a computer,
    /// _bot1 does not.
    /// </summary>
    [Theory]
    [InlineData("_BOT1", true)]
    [InlineData("guest_BOT", true)]
    [InlineData("x_BOTy", true)]
    [InlineData("_bot1", false)]
    [InlineData("A1B2C3", false)]
    public void A_seat_is_a_computer_seat_when_its_id_contains_BOT_and_only_seating_gives_it_a_record(string id, bool isBot)
    {
        using var host = new HeadlessHost();
        var seat = host.Run(() => new PlayerObject("name", id, null, true));
        Assert.Equal(isBot, seat.isBot);
        Assert.Equal(0, seat.finishedPawns);
        Assert.False(seat.canEnterHome);
        Assert.Null(seat.data);

        // Without an account service a person's record is not asked for; a computer's is made up at once.
        host.Run(() => SeatRecords.Load(seat));
        // The pattern is false for null data as well as for data not yet loaded, so a person's
        // seat passes in either state.
        Assert.Equal(isBot, seat.data is { IsLoaded: true });
    }

    [Fact]
    public void A_computer_seat_record_draws_each_statistic_within_its_bounds()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 3 });
        host.Run(() =>
        {
            // Many draws under one seed make it likely that a value outside the bounds shows up,
            // while the run stays repeatable.
            for (var i = 0; i < 500; i++)
            {
                var data = SeatRecords.SyntheticRecord(RulesRandom.Current);
                // NumberStyles.None accepts digits alone, so a sign, blank or separator in a
                // stored value throws and fails the test.
                int Value(string key) => int.Parse(data[key].Value, NumberStyles.None, CultureInfo.InvariantCulture);
                Assert.Equal(5, data.Count);
                Assert.InRange(Value(MyPlayerData.GamesPlayedKey), 500, 999);
                Assert.InRange(Value(MyPlayerData.TwoPlayerWinsKey), 1, 249);
                Assert.InRange(Value(MyPlayerData.FourPlayerWinsKey), 1, 249);
                // With the check for multiples of 100 below, this amounts to 10000 to 49999
                // hundreds; the coins further down are 1 to 9999 hundreds.
                Assert.InRange(Value(MyPlayerData.TotalEarningsKey), 1000000, 4999900);
                Assert.Equal(0, Value(MyPlayerData.TotalEarningsKey) % 100);
                Assert.InRange(Value(MyPlayerData.CoinsKey), 100, 999900);
                Assert.Equal(0, Value(MyPlayerData.CoinsKey) % 100);
            }
        });
    }

    [Fact]
    public void A_computer_move_list_holds_a_hundred_values_and_waiting_times_within_bounds()
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 5 });
        host.Run(() =>
        {
            var gm = GameManager.Instance;
            // The text holds the dice values, a semicolon and then the delays, with commas inside
            // each list.
            var text = BotMoveList.Generate(RulesRandom.Current, gm.playerTime);
            Assert.True(BotMoveList.Extract(text, gm, host.Game.Log));
            Assert.Equal(100, gm.botDiceValues.Count);
            Assert.All(gm.botDiceValues, v => Assert.InRange(v, 1, 6));
            Assert.Equal(100, gm.botDelays.Count);
            Assert.All(gm.botDelays, d => Assert.InRange(d, 2.0f, 2.5f));
            // A capital E would mean that a number was written with an exponent.
            Assert.DoesNotContain('E', text);
            // Both texts have the right shape but one bad entry: a delay that is not a number,
            // then a die value above six.
            Assert.False(BotMoveList.Extract("1,2;x", gm, host.Game.Log));
            Assert.False(BotMoveList.Extract("7;2.1", gm, host.Game.Log));
            // The delays from the good text are still there, so a refused text did not replace
            // them.
            Assert.Equal(100, gm.botDelays.Count);
        });
    }
}
