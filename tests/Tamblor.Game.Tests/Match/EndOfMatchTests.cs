/*
 * Checks what happens when seats finish. Most tests call SetFinishGame with a seat's id and a flag
 * that is true for the local player, and one delivers the announcement over the channel as a
 * remote client would. The order of these calls gives the places. From there the tests follow the
 * result into playersFinished, the player's coins and statistics, the avatar panel and the result
 * window.
 */
using Tamblor.Game.Account;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Match;

/// <summary>Placings, the prize table, the coins and statistics of a table with a fee, and the result window.</summary>
public sealed class EndOfMatchTests
{
    private const int Fee = 1000;

    /// <summary>
    /// With a fee of 1000, two seats pay the winner both fees, three pay 2000 and 1000, and four
    /// pay 3000 and 1000. Any other count tested falls back to a first prize of one fee and no
    /// second.
    /// </summary>
    [Theory]
    [InlineData(2, 2000, 0)]
    [InlineData(3, 2000, 1000)]
    [InlineData(4, 3000, 1000)]
    [InlineData(1, 1000, 0)]
    [InlineData(5, 1000, 0)]
    public void The_prizes_follow_the_number_of_seats(int seats, int first, int second) =>
        Assert.Equal((first, second), PrizeTable.For(seats, Fee));

    /// <summary>
    /// The tip button shows while at least two other seats are still playing. A local third place
    /// leaves just one seat, so the match ends and the window opens instead.
    /// </summary>
    [Theory]
    [InlineData(1, 3000, 1, true)]
    [InlineData(2, 1000, 0, true)]
    [InlineData(3, 0, 0, false)]
    public void A_four_seat_table_with_a_fee_pays_the_local_players_place(int place, int prize, int winsAdded, bool tipShown)
    {
        using var fixture = new MatchFixture(4, offline: false, type: MyGameType.FourPlayer, fee: Fee);
        var match = fixture.Match;
        var record = fixture.Host.Run(() => GameManager.Instance.myPlayerData);
        // The fee is taken when the match starts, before anyone has finished.
        Assert.Equal(MatchFixture.StartingCoins - Fee, record.GetCoins());
        Assert.Equal(4, record.GetPlayedGamesCount());
        Assert.Equal("3000", match.firstPrizeText!.Content);
        Assert.Equal("1000", match.secondPrizeText!.Content);
        Assert.True(match.SecondPrizeObject!.ActiveSelf);

        var bots = match.playerObjects.Where(seat => seat.isBot).ToList();
        fixture.Run(() =>
        {
            // Computer seats finish first to push the local player down to the wanted place. For
            // place 1 the loop does not run.
            for (var i = 0; i < place - 1; i++)
            {
                match.SetFinishGame(bots[i].id, false);
            }
            match.SetFinishGame(MatchFixture.MyId, true);
        });

        // First place ends at the starting coins - 1000 + 3000. Total earnings below count the
        // prize alone, without taking off the fee.
        Assert.Equal(MatchFixture.StartingCoins - Fee + prize, record.GetCoins());
        Assert.Equal(prize, record.GetTotalEarnings());
        // A win is counted for first place only, and under the size of the table: second place
        // earns 1000 but adds no win.
        Assert.Equal(winsAdded, record.GetFourPlayerWins());
        Assert.Equal(0, record.GetTwoPlayerWins());
        Assert.Equal(place, match.playersFinished.IndexOf(fixture.Me) + 1);
        Assert.True(match.iFinished);
        Assert.Equal(tipShown, match.TIPButtonObject!.ActiveSelf);
        Assert.Equal(!tipShown, match.FinishWindowActive);
        Assert.Contains(fixture.Channel.Sent, e => e.Code == (byte)EnumPhoton.FinishedGame && Equals(e.Content, MatchFixture.MyId));
        Assert.Equal(place == 1 ? 1 : 0, fixture.SoundCount("win"));
        var panel = fixture.Me.AvatarObject!.GetComponent<PlayerAvatarController>()!;
        Assert.False(panel.Active);
        Assert.True(panel.Position!.GameObject.ActiveSelf);
        Assert.Equal(place.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.PositionNumber!.Content);
        Assert.Equal(place == 1, panel.Crown!.ActiveSelf);
        Assert.False(fixture.Me.dice!.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_a_two_seat_match_the_first_finish_places_the_other_seat_second_and_opens_the_window_at_once(bool localFinishesFirst)
    {
        using var fixture = new MatchFixture(2, offline: false, type: MyGameType.TwoPlayer, fee: Fee);
        var match = fixture.Match;
        var bot = match.playerObjects.Single(seat => seat.isBot);
        Assert.False(match.SecondPrizeObject!.ActiveSelf);
        // With no second prize to show, the first prize takes over its position.
        Assert.Equal(match.SecondPrizeObject.LocalPosition, match.firstPrizeObject!.LocalPosition);

        fixture.Run(() => match.SetFinishGame(localFinishesFirst ? MatchFixture.MyId : bot.id, localFinishesFirst));

        Assert.True(match.FinishWindowActive);
        Assert.Equal(localFinishesFirst ? [fixture.Me, bot] : new[] { bot, fixture.Me }, match.playersFinished);
        var record = fixture.Host.Run(() => GameManager.Instance.myPlayerData);
        // Winning gives back the fee and one more, 2000 in all. Losing costs the fee and pays
        // nothing.
        Assert.Equal(MatchFixture.StartingCoins - Fee + (localFinishesFirst ? 2 * Fee : 0), record.GetCoins());
        Assert.Equal(localFinishesFirst ? 1 : 0, record.GetTwoPlayerWins());
        var window = fixture.ResultWindow;
        Assert.True(window.Window!.ActiveSelf);
        Assert.Equal(match.playersFinished.Select(p => p.name), window.Names.Take(2).Select(n => n.Content));
        Assert.True(window.PrizeMainObjects[0].ActiveSelf);
        Assert.False(window.PrizeMainObjects[1].ActiveSelf);
        Assert.Equal("2000", window.prizeText[0].Content);
        Assert.All(window.AvatarsMain.Skip(2), row => Assert.False(row.ActiveSelf));
        Assert.True(window.crown!.ActiveSelf);
    }

    [Fact]
    public void The_window_shows_seats_left_unplaced_after_the_placed_ones_without_a_place_number_or_second_prize()
    {
        using var fixture = new MatchFixture(4);
        var match = fixture.Match;
        // One finish at a table of four does not end the match, so the window is opened by hand to
        // get rows for seats without a place.
        fixture.Run(() =>
        {
            match.SetFinishGame(MatchFixture.MyId, true);
            match.ShowGameFinishWindow();
        });

        var window = fixture.ResultWindow;
        var others = match.playerObjects.Where(seat => seat != fixture.Me).ToList();
        Assert.Equal([fixture.Me.name, .. others.Select(o => o.name)], window.Names.Select(n => n.Content));
        Assert.True(window.placeIndicators[0].ActiveSelf);
        Assert.All(window.placeIndicators.Skip(1), indicator => Assert.False(indicator.ActiveSelf));
        Assert.False(window.PrizeMainObjects[1].ActiveSelf);
        Assert.False(match.TIPButtonObject!.ActiveSelf);
    }

    [Fact]
    public void A_repeated_or_unknown_finish_announcement_places_nobody()
    {
        using var fixture = new MatchFixture(4, remotePlayers: ["REMOTE"]);
        var match = fixture.Match;
        // The second announcement is a repeat, the third names nobody at the table, and the last
        // carries a number where an id belongs. All three must be ignored without an exception.
        fixture.Run(() =>
        {
            fixture.Channel.Deliver((byte)EnumPhoton.FinishedGame, "REMOTE");
            fixture.Channel.Deliver((byte)EnumPhoton.FinishedGame, "REMOTE");
            fixture.Channel.Deliver((byte)EnumPhoton.FinishedGame, "NOBODY");
            fixture.Channel.Deliver((byte)EnumPhoton.FinishedGame, 17);
        });

        Assert.Equal(["REMOTE"], match.playersFinished.Select(p => p.id));
        // The placed seat leaves the count once, from 4 to 3. Counting the repeat would end the
        // match too early.
        Assert.Equal(3, match.ActivePlayersInRoom);
    }
}
