using Tamblor.Game.Rules;
using Tamblor.Sim;

namespace Tamblor.Game.Tests.Rules;

/// <summary>Complete matches of computer seats through the real controllers, as the simulator plays them.</summary>
public class SimulatedMatchTests
{
    [Theory]
    [InlineData(MyGameMode.Classic, 4)]
    [InlineData(MyGameMode.Classic, 2)]
    [InlineData(MyGameMode.Master, 4)]
    [InlineData(MyGameMode.Master, 2)]
    [InlineData(MyGameMode.Quick, 4)]
    [InlineData(MyGameMode.Quick, 2)]
    public void Every_variant_plays_to_the_end_and_places_every_seat(MyGameMode mode, int seats)
    {
        for (ulong seed = 1; seed <= 6; seed++)
        {
            using var match = new SimMatch(seats, mode, seed, 0.25f);
            Assert.True(match.Play(), $"{mode} seed {seed} did not end");
            var placed = match.Controller.PlayersFinished;
            Assert.Equal(seats, placed.Count);
            Assert.Equal(seats, placed.Distinct().Count());
            if (!match.Controller.EndedFrozen)
            {
                Assert.Equal(mode == MyGameMode.Quick ? 1 : 4, placed[0].finishedPawns);
            }
            Assert.All(match.Board.Loop, square => Assert.All(square.pawns, p => Assert.Equal(square, p.Squares[p.currentPosition])));
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var first = SimRunner.Play(4, MyGameMode.Master, 42, 0.25f);
        var again = SimRunner.Play(4, MyGameMode.Master, 42, 0.25f);
        var other = SimRunner.Play(4, MyGameMode.Master, 43, 0.25f);
        Assert.Equal((first.Winner, first.Turns, first.Captures, first.VirtualSeconds), (again.Winner, again.Turns, again.Captures, again.VirtualSeconds));
        Assert.NotEqual((first.Turns, first.VirtualSeconds), (other.Turns, other.VirtualSeconds));
    }

    [Fact]
    public void A_frozen_two_seat_Quick_match_ends_by_progress_instead_of_running_for_ever()
    {
        var frozen = Enumerable.Range(1, 200).Select(s => SimRunner.Play(2, MyGameMode.Quick, (ulong)s, 0.25f)).Where(o => o.EndedFrozen).ToList();
        Assert.NotEmpty(frozen);
        Assert.All(frozen, o => Assert.True(o.Finished));
    }

    [Fact]
    public void The_report_is_one_line_of_JSON_with_the_run_figures()
    {
        var options = SimOptions.Parse(["--games", "3", "--seats", "2", "--mode", "quick", "--seed", "9"]);
        var statistics = new SimStatistics(options);
        for (var i = 0; i < options.Games; i++)
        {
            statistics.Add(SimRunner.Play(options.Seats, options.Mode, options.MatchSeed(i), options.FrameStep));
        }
        using var json = System.Text.Json.JsonDocument.Parse(statistics.ToJson(1.5));
        var root = json.RootElement;
        Assert.Equal(3, root.GetProperty("games").GetInt32());
        Assert.Equal("Quick", root.GetProperty("mode").GetString());
        Assert.Equal(3, root.GetProperty("winsBySeat").EnumerateArray().Sum(w => w.GetInt32()));
        Assert.Equal(6, root.GetProperty("rollsByValue").EnumerateObject().Count());
        Assert.Equal(3, root.GetProperty("rollsByTable").EnumerateObject().Count());
        Assert.Equal(2.0, root.GetProperty("matchesPerSecond").GetDouble());
        foreach (var name in new[] { "turnsPerMatch", "capturesPerMatch", "meanMatchVirtualSeconds", "stalemateMatches", "wallSeconds" })
        {
            Assert.True(root.TryGetProperty(name, out _), name);
        }
        Assert.Throws<ArgumentException>(() => SimOptions.Parse(["--seats", "3"]));
        Assert.Throws<ArgumentException>(() => SimOptions.Parse(["--mode", "Chess"]));
    }
}
