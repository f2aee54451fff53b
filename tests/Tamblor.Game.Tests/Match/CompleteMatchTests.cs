/*
 * Plays whole matches through MatchFixture at several table sizes, modes and time scales, with the
 * local seat played by keys or not. PlayToTheEnd drives the match until the result window, and the
 * assertions then compare three views of the outcome: the order in playersFinished, the pawns each
 * seat has at home, and the rows of the window.
 */
using Tamblor.Game.Account;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Match;

/// <summary>Whole matches against the computer through the real match controller, from the board opening to the result window.</summary>
public sealed class CompleteMatchTests
{
    [Theory]
    [InlineData(2, MyGameMode.Classic, false, 1f)]
    [InlineData(4, MyGameMode.Classic, true, 1f)]
    [InlineData(4, MyGameMode.Master, false, 8f)]
    [InlineData(2, MyGameMode.Quick, true, 8f)]
    [InlineData(4, MyGameMode.Quick, false, 30f)]
    public void A_match_against_the_computer_plays_to_the_result_window_with_placings_that_match_the_pawns_home(int seats, MyGameMode mode, bool byKeys, float timeScale)
    {
        using var fixture = new MatchFixture(seats, mode, timeScale: timeScale);
        Assert.True(fixture.PlayToTheEnd(byKeys), "The match did not reach its result window.");

        var match = fixture.Match;
        // Quick mode is won with one pawn home, the other modes with all four.
        var needed = mode == MyGameMode.Quick ? 1 : 4;
        Assert.Equal(seats, match.playersFinished.Count);
        Assert.Equal(seats, match.playersFinished.Distinct().Count());
        Assert.Contains(fixture.Me, match.playersFinished);
        Assert.True(MatchFixture.AtHome(match.playersFinished[0]) >= needed);
        // The loop covers the places between first and last, so it does not run with two seats.
        // The last seat is placed because nobody else is left, not because it finished, and is
        // checked separately below.
        for (var place = 1; place < seats - 1; place++)
        {
            Assert.True(MatchFixture.AtHome(match.playersFinished[place]) >= needed, $"Place {place + 1} was given to a seat that had not finished.");
        }
        Assert.True(MatchFixture.AtHome(match.playersFinished[^1]) < needed, "The last seat had already finished but was placed last.");

        var window = fixture.ResultWindow;
        Assert.True(window.Window!.ActiveSelf);
        for (var row = 0; row < seats; row++)
        {
            Assert.True(window.AvatarsMain[row].ActiveSelf);
            Assert.Equal(match.playersFinished[row].name, window.Names[row].Content);
        }
        Assert.All(window.AvatarsMain.Skip(seats), row => Assert.False(row.ActiveSelf));
        // No fee is set for this fixture, so the match must leave the coins as they were.
        Assert.Equal(MatchFixture.StartingCoins, fixture.Host.Run(() => GameManager.Instance.myPlayerData.GetCoins()));
    }
}
