using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Desktop.Hosting;

/// <summary>What the command line asked for.</summary>
internal sealed record LaunchOptions
{
    public const string Usage = """
        Usage: Tamblor [options]

          --server URL         play against the server at URL (also TAMBLOR_SERVER); by default the
                               local one at http://127.0.0.1:5280, started inside the game when none runs
          --profile NAME       keep this player's preferences apart, to run a second player on this machine
          --link URL           the Tamblor link the game was opened with (a friend's invitation):
                               a new account made on this start credits the friend
          --replay FILE        play the replay saved in FILE once the menu opens
          --frame-stats FILE   write frame timing statistics to FILE when the window closes
          --window-position X,Y
                               open the window with its top-left corner at X,Y on the screen
          --help               show this help
        """;

    /// <summary>Where to write frame statistics on exit; null when not asked for.</summary>
    public string? FrameStatsPath { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>A saved replay to play once the menu opens; null when none.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>The deep link the game was opened with; null when none.</summary>
    [SuppressMessage("Design", "CA1056:URI-like properties should not be strings", Justification = "The text as given: the deep-link service checks it and names it when refusing it.")]
    public string? Link { get; init; }

    /// <summary>The server address given on the command line; null when not given.</summary>
    [SuppressMessage("Design", "CA1056:URI-like properties should not be strings", Justification = "The text as given: choosing the server checks it and names it when refusing it.")]
    public string? ServerUrl { get; init; }

    /// <summary>A separate set of preferences (and so a separate player); null for the default one.</summary>
    public string? Profile { get; init; }

    /// <summary>Where the window's top-left corner opens on the screen; null to let the system choose.</summary>
    public WindowPosition? WindowPosition { get; init; }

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
                case "--replay" when i + 1 < args.Count:
                    options = options with { ReplayPath = args[++i] };
                    break;
                case "--link" when i + 1 < args.Count:
                    options = options with { Link = args[++i] };
                    break;
                case "--server" when i + 1 < args.Count:
                    options = options with { ServerUrl = args[++i] };
                    break;
                case "--profile" when i + 1 < args.Count && IsProfileName(args[i + 1]):
                    options = options with { Profile = args[++i] };
                    break;
                case "--window-position" when i + 1 < args.Count && Hosting.WindowPosition.TryParse(args[i + 1], out var position):
                    options = options with { WindowPosition = position };
                    i++;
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

    /// <summary>Letters, digits, '-' and '_' only, so a profile name never leaves the preferences folder.</summary>
    private static bool IsProfileName(string name) =>
        name.Length is > 0 and <= 40 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');
}
