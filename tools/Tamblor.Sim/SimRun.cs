/*
 * Plays the requested matches in parallel, then reports on them from a single thread. The parallel
 * phase only fills one array slot per match and counts progress. Once it has returned, the
 * outcomes go into SimStatistics in index order, so neither the stderr lines nor the totals depend
 * on which thread finished first. The JSON is printed last.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tamblor.Sim;

/// <summary>One run of the simulator: plays the matches, names the ones that did not end by play and prints the figures.</summary>
public static class SimRun
{
    /// <summary>Exit code 0 when every match ended, 1 when some did not or the chart could not be written.</summary>
    public static int Execute(SimOptions options)
    {
        var wall = Stopwatch.StartNew();
        var outcomes = new MatchOutcome[options.Games];
        SimProgress.Run(options.Games, played =>
            Parallel.For(0, options.Games, new ParallelOptions { MaxDegreeOfParallelism = options.Threads }, i =>
            {
                // Each iteration writes only its own slot, so the array needs no lock.
                outcomes[i] = SimRunner.Play(options.Seats, options.Mode, options.MatchSeed(i), options.FrameStep);
                played();
            }));
        // Stopped before the tallying and the chart, so the reported speed covers playing alone.
        wall.Stop();

        var statistics = new SimStatistics(options);
        for (var i = 0; i < outcomes.Length; i++)
        {
            statistics.Add(outcomes[i]);
            if (Describe(outcomes[i]) is { } what)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Tamblor.Sim: match {i} (seed {options.MatchSeed(i)}) {what}"));
            }
        }
        // A stall is named on stderr but does not by itself change the exit code.
        var exitCode = statistics.UnfinishedMatches == 0 ? 0 : 1;
        if (options.PlotFile is { } plotFile)
        {
            // Failing to write the chart must not lose the figures: these two exceptions only set
            // the code to 1, and the JSON is still printed.
            try
            {
                SimPlot.Write(statistics, plotFile);
                Console.Error.WriteLine($"Tamblor.Sim: chart written to {plotFile}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Tamblor.Sim: the chart could not be written to {plotFile}: {ex.Message}");
                exitCode = 1;
            }
        }
        Console.WriteLine(statistics.ToJson(wall.Elapsed.TotalSeconds));
        return exitCode;
    }

    /// <summary>
    /// Arms are tried in order, so an unfinished match is described as such whatever its Stall
    /// says; null means there is nothing to print.
    /// </summary>
    private static string? Describe(MatchOutcome outcome) => outcome switch
    {
        { Finished: false } => string.Create(CultureInfo.InvariantCulture, $"unfinished after {outcome.Turns} turns ({outcome.VirtualSeconds:0} s of game time)"),
        { Stall: StallKind.NoPawnCanMove } => $"stalled after {outcome.Turns} turns: no pawn could move, seats placed by progress",
        { Stall: StallKind.NoSeatCanFinish } => $"stalled after {outcome.Turns} turns: no seat still playing could ever finish, seats placed by progress",
        _ => null,
    };
}
