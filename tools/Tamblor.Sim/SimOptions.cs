using Tamblor.Game.Rules;

namespace Tamblor.Sim;

/// <summary>What one run of the simulator plays, from its command line.</summary>
public sealed record SimOptions(int Games, int Seats, MyGameMode Mode, long Seed, string? PlotFile, float FrameStep, int Threads, ulong? ReplaySeed = null)
{
    /// <summary>Reads the command line; a bad one throws with the first error as its message.</summary>
    public static SimOptions Parse(IReadOnlyList<string> args)
    {
        var line = new SimCommandLine();
        var result = line.Command.Parse(args);
        if (result.Errors.Count > 0)
        {
            throw new ArgumentException(result.Errors[0].Message);
        }
        return line.Options(result);
    }

    /// <summary>
    /// The seed of match <paramref name="match"/>: every match its own stream, the same for the same run seed; a
    /// replay plays the one match it names.
    /// </summary>
    public ulong MatchSeed(int match) => ReplaySeed ?? unchecked((ulong)Seed * 0x9E3779B97F4A7C15UL + (ulong)match);
}
