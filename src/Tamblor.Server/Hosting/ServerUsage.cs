/*
 * Recognises a call for help among the arguments and supplies the text to show. Only the default
 * address is filled in from code, so a change to the switches, the order of sources or the exit
 * code has to be carried into the text by hand.
 */
namespace Tamblor.Server.Hosting;

/// <summary>
/// The server's --help. By hand rather than a parser: every other argument is a --Key=value setting, which a
/// parser would have to know in advance.
/// </summary>
internal static class ServerUsage
{
    private static readonly string[] HelpSwitches = ["--help", "-h", "-?", "/?"];

    /// <summary>
    /// Compares whole arguments and ignores case: "-H" counts, "--help=true" does not, and no
    /// arguments give false.
    /// </summary>
    public static bool Asked(IReadOnlyList<string> args) => args.Any(arg => HelpSwitches.Contains(arg, StringComparer.OrdinalIgnoreCase));

    /// <summary>
    /// The indentation of the closing quotes is cut from each line, and the blank line before them
    /// makes the text end with a line break.
    /// </summary>
    public static string Text => $"""
        Description:
          The Tamblor server: accounts, player records, realtime rooms and chat for the game.

        Usage:
          Tamblor.Server [options] [--<Section>:<Key>=<value>...]

        Options:
          --urls <addresses>          Addresses to listen on, separated by ";" [default: {ServerOptions.DefaultUrl}]
                                      (also Server:Urls, TAMBLOR_Server__Urls or ASPNETCORE_URLS)
          --Server:DataFolder=<path>  Folder of the SQLite file, the mail outbox and the keys
          --ConnectionStrings:Postgres=<connection string>
                                      Use PostgreSQL instead of SQLite
          --<Section>:<Key>=<value>   Any other setting, e.g. --RateLimits:SignIn:PermitLimit=120
          -?, -h, --help              Show help and usage information

        Settings are read from appsettings.json beside the server, then TAMBLOR_ environment variables
        (TAMBLOR_Section__Key), then the command line; later sources win. docs/server.md lists every setting.
        A setting the server cannot run with, or an address another program holds, stops it with one line on
        stderr and exit code 1.

        """;
}
