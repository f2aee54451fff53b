namespace Tamblor.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public const string Usage = """
        Usage: Tamblor [options]

          --frame-stats FILE   write frame timing statistics to FILE when the window closes
          --help               show this help
        """;

    /// <summary>Where to write frame statistics on exit; null when not asked for.</summary>
    public string? FrameStatsPath { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Parses the arguments; returns null with an error message when they make no sense.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new LaunchOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--frame-stats" when i + 1 < args.Count:
                    options = options with { FrameStatsPath = args[++i] };
                    break;
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    break;
                default:
                    error = $"Unknown or incomplete option: {args[i]}";
                    return null;
            }
        }
        return options;
    }
}
