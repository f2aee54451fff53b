using System.Globalization;
using Tamblor.Game.Rules;

namespace Tamblor.Sim;

/// <summary>The simulator's command line: --games N --seats 2|4 --mode Classic|Master|Quick --seed S [--plot FILE] [--step SECONDS] [--threads N].</summary>
public sealed record SimOptions(int Games, int Seats, MyGameMode Mode, long Seed, string? PlotFile, float FrameStep, int Threads)
{
    public const string Usage = "usage: Tamblor.Sim --games N --seats 2|4 --mode Classic|Master|Quick --seed S [--plot FILE] [--step SECONDS] [--threads N]";

    public static SimOptions Parse(IReadOnlyList<string> args)
    {
        int games = 1000, seats = 4, threads = 1;
        long seed = 1;
        var mode = MyGameMode.Classic;
        string? plot = null;
        var step = 0.25f;
        for (var i = 0; i < args.Count; i++)
        {
            var value = i + 1 < args.Count ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value. {Usage}");
            switch (args[i])
            {
                case "--games":
                    games = PositiveInt(args[i], value);
                    break;
                case "--seats":
                    seats = PositiveInt(args[i], value);
                    if (seats is not (2 or 4))
                    {
                        throw new ArgumentException($"--seats must be 2 or 4. {Usage}");
                    }
                    break;
                case "--mode":
                    if (!Enum.TryParse(value, ignoreCase: true, out mode) || !Enum.IsDefined(mode))
                    {
                        throw new ArgumentException($"--mode must be Classic, Master or Quick. {Usage}");
                    }
                    break;
                case "--seed":
                    seed = long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : throw new ArgumentException($"--seed must be a whole number. {Usage}");
                    break;
                case "--plot":
                    plot = value;
                    break;
                case "--step":
                    step = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0f && f <= 1f
                        ? f
                        : throw new ArgumentException($"--step must be a number of seconds above 0 and at most 1. {Usage}");
                    break;
                case "--threads":
                    threads = PositiveInt(args[i], value);
                    break;
                default:
                    throw new ArgumentException($"Unknown option {args[i]}. {Usage}");
            }
            i++;
        }
        return new SimOptions(games, seats, mode, seed, plot, step, threads);
    }

    /// <summary>The seed of match <paramref name="match"/>: every match its own stream, the same for the same run seed.</summary>
    public ulong MatchSeed(int match) => unchecked((ulong)Seed * 0x9E3779B97F4A7C15UL + (ulong)match);

    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new ArgumentException($"{name} must be a positive whole number. {Usage}");
}
