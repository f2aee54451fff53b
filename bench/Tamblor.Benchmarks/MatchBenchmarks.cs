using BenchmarkDotNet.Attributes;
using Tamblor.Game.Rules;
using Tamblor.Sim;

namespace Tamblor.Benchmarks;

/// <summary>
/// Complete matches of computer seats through the real board controllers on one thread, on the virtual clock with a
/// coarse quarter-second frame: the time and the bytes allocated per match.
/// </summary>
[MemoryDiagnoser]
public class MatchBenchmarks
{
    private const int MatchesPerInvoke = 20;

    private ulong seed;

    [Params(MyGameMode.Classic, MyGameMode.Master, MyGameMode.Quick)]
    public MyGameMode Mode { get; set; }

    [Params(4)]
    public int Seats { get; set; }

    [Benchmark(OperationsPerInvoke = MatchesPerInvoke)]
    public int PlayMatches()
    {
        var turns = 0;
        for (var i = 0; i < MatchesPerInvoke; i++)
        {
            turns += SimRunner.Play(Seats, Mode, ++seed, 0.25f).Turns;
        }
        return turns;
    }
}
