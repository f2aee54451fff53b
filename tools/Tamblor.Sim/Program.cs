using System.Diagnostics;
using Tamblor.Sim;

SimOptions options;
try
{
    options = SimOptions.Parse(args);
}
catch (ArgumentException ex)
{
    Console.Error.WriteLine(ex.Message);
    return 2;
}

var wall = Stopwatch.StartNew();
var outcomes = new MatchOutcome[options.Games];
Parallel.For(0, options.Games, new ParallelOptions { MaxDegreeOfParallelism = options.Threads }, i =>
    outcomes[i] = SimRunner.Play(options.Seats, options.Mode, options.MatchSeed(i), options.FrameStep));
wall.Stop();

var statistics = new SimStatistics(options);
foreach (var outcome in outcomes)
{
    statistics.Add(outcome);
}
if (options.PlotFile is { } plotFile)
{
    SimPlot.Write(statistics, plotFile);
    Console.Error.WriteLine($"Chart written to {plotFile}");
}
Console.WriteLine(statistics.ToJson(wall.Elapsed.TotalSeconds));
return statistics.UnfinishedMatches == 0 ? 0 : 1;
