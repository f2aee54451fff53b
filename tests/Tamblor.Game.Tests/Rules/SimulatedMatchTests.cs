/*
 * Plays whole matches of computer seats in virtual time, so several hundred of them fit in one
 * test run. Most tests go through SimRunner and compare the outcome it returns; the first keeps
 * the SimMatch itself, because it must look at the board and the placings after the last move. The
 * last test starts the built Tamblor.Sim program as a separate process and checks its exit code
 * and both output streams. A match is fixed by seat count, mode, seed and frame step, so a failing
 * seed can be played again.
 */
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
        // Each variant gets seeds 1 to 6, and the failure message names mode and seed so that a
        // single match can be repeated.
        for (ulong seed = 1; seed <= 6; seed++)
        {
            // The match is held here, not run through SimRunner, since the checks below read its
            // controller and board after Play returns.
            using var match = new SimMatch(seats, mode, seed, 0.25f);
            Assert.True(match.Play(), $"{mode} seed {seed} did not end");
            var placed = match.Controller.PlayersFinished;
            Assert.Equal(seats, placed.Count);
            Assert.Equal(seats, placed.Distinct().Count());
            // A stalled match is placed by progress, so its first seat need not have brought any
            // required pawn home. Only without a stall must the winner have finished its pawns:
            // one in Quick, four in Classic and Master.
            if (match.Controller.Stall == StallKind.None)
            {
                Assert.Equal(mode == MyGameMode.Quick ? 1 : 4, placed[0].finishedPawns);
            }
            // Position is kept twice, in the square's pawn list and in the pawn's own path index,
            // and both must agree. A pawn left behind in the list of a square it has moved off
            // fails here.
            Assert.All(match.Board.Loop, square => Assert.All(square.pawns, p => Assert.Equal(square, p.Squares[p.currentPosition])));
        }
    }

    [Fact]
    public void The_same_seed_plays_the_same_match()
    {
        var first = SimRunner.Play(4, MyGameMode.Master, 42, 0.25f);
        var again = SimRunner.Play(4, MyGameMode.Master, 42, 0.25f);
        var other = SimRunner.Play(4, MyGameMode.Master, 43, 0.25f);
        Assert.Equal((first.Winner, first.Turns, first.CapturedPawns, first.VirtualSeconds), (again.Winner, again.Turns, again.CapturedPawns, again.VirtualSeconds));
        // The tuples differ as soon as one figure does, so two seeds may share a turn count as
        // long as their virtual time is not equal too.
        Assert.NotEqual((first.Turns, first.VirtualSeconds), (other.Turns, other.VirtualSeconds));
    }

    [Fact]
    public void A_frozen_two_seat_Quick_match_ends_by_progress_instead_of_running_for_ever()
    {
        // Freezing depends on the seed, so 200 matches are searched for those that ended this way;
        // ToList plays them once for both checks below.
        var frozen = Enumerable.Range(1, 200).Select(s => SimRunner.Play(2, MyGameMode.Quick, (ulong)s, 0.25f)).Where(o => o.Stall == StallKind.NoPawnCanMove).ToList();
        // Without this check the next one would pass on an empty list.
        Assert.NotEmpty(frozen);
        Assert.All(frozen, o => Assert.True(o.Finished));
    }

    [Fact]
    public void The_report_is_one_line_of_JSON_with_the_run_figures()
    {
        // The mode is given in lower case and must come back as "Quick" in the report.
        var options = SimOptions.Parse(["--games", "3", "--seats", "2", "--mode", "quick", "--seed", "9"]);
        var statistics = new SimStatistics(options);
        for (var i = 0; i < options.Games; i++)
        {
            statistics.Add(SimRunner.Play(options.Seats, options.Mode, options.MatchSeed(i), options.FrameStep));
        }
        // Three games in 1.5 wall seconds give the 2.0 matches per second expected below.
        using var json = System.Text.Json.JsonDocument.Parse(statistics.ToJson(1.5));
        var root = json.RootElement;
        Assert.Equal(3, root.GetProperty("games").GetInt32());
        Assert.Equal("Quick", root.GetProperty("mode").GetString());
        // One win is counted per game, so the wins of the seats add up to the number of games.
        Assert.Equal(3, root.GetProperty("winsBySeat").EnumerateArray().Sum(w => w.GetInt32()));
        Assert.Equal(6, root.GetProperty("rollsByValue").EnumerateObject().Count());
        Assert.Equal(3, root.GetProperty("rollsByTable").EnumerateObject().Count());
        Assert.Equal(2.0, root.GetProperty("matchesPerSecond").GetDouble());
        foreach (var name in new[] { "turnsPerMatch", "captureMovesPerMatch", "capturedPawnsPerMatch", "meanMatchVirtualSeconds", "stalemateMatches", "stalemates", "wallSeconds" })
        {
            Assert.True(root.TryGetProperty(name, out _), name);
        }
    }

    [Theory]
    [InlineData("--help", 0, "Usage:", "")]
    [InlineData("--seats 3", 2, "", "Tamblor.Sim: --seats must be 2 or 4, not \"3\". See --help.")]
    [InlineData("--mode Chess", 2, "", "Tamblor.Sim: --mode must be Classic, Master or Quick, not \"Chess\". See --help.")]
    [InlineData("--games 2 --bogus", 2, "", "Tamblor.Sim: Unrecognized command or argument '--bogus'. See --help.")]
    [InlineData("--match-seed 11400714819323204511 --seats 4 --mode Master", 0, "\"noSeatCanFinish\":1",
        "Tamblor.Sim: match 0 (seed 11400714819323204511) stalled after 285 turns: no seat still playing could ever finish, seats placed by progress")]
    public async Task The_command_line_answers_help_refuses_bad_options_in_one_line_and_names_stalled_matches(
        string arguments, int exitCode, string inOutput, string errorLine)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Tamblor.Sim"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Arguments are split at spaces and added one by one, so no test argument may itself
        // contain a space.
        foreach (var argument in arguments.Split(' '))
        {
            start.ArgumentList.Add(argument);
        }
        using var process = System.Diagnostics.Process.Start(start)!;
        // Reading the error stream starts before standard output is awaited. Read one after the
        // other, a child that fills the unread pipe would block, and the test would wait for ever.
        var error = process.StandardError.ReadToEndAsync();
        var output = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.Equal(exitCode, process.ExitCode);
        Assert.Contains(inOutput, output, StringComparison.Ordinal);
        // A successful run prints its report as one line; help is left out because it is not a
        // report.
        if (exitCode == 0 && !arguments.Contains("--help", StringComparison.Ordinal))
        {
            Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        // Progress lines ending in "matches played" also go to the error stream and are dropped,
        // so what remains must be exactly the expected line, or nothing.
        var errorLines = (await error).Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.EndsWith("matches played", StringComparison.Ordinal));
        Assert.Equal(errorLine.Length == 0 ? [] : [errorLine], errorLines);
    }
}
