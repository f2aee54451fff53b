/*
 * Turns typed arguments into the command line of the tournament tool and runs it on the test
 * server's data folder, failing the test unless the exit code is 0.
 */
using System.Globalization;
using Tamblor.Server.Tournament;

namespace Tamblor.EndToEnd.Tests.Tournament;

/// <summary>The operator's tournament command, run in the test process against a test server's store.</summary>
public static class TournamentCommand
{
    public static async Task CreateAsync(TestServer server, DateTime startsAt, DateTime endsAt, string name = "Christmas Cup") =>
        Assert.Equal(0, await TournamentCommands.RunAsync(
            ["create", "--name", name, "--start", Time(startsAt), "--end", Time(endsAt), "--Server:DataFolder=" + server.DataFolder]));

    public static async Task FillAsync(TestServer server, long id, int players) =>
        Assert.Equal(0, await TournamentCommands.RunAsync(
            ["fill", "--id", id.ToString(CultureInfo.InvariantCulture), "--players", players.ToString(CultureInfo.InvariantCulture), "--Server:DataFolder=" + server.DataFolder]));

    /// <summary>
    /// The text carries no time zone, so callers must pass UTC. Fractions of a second are dropped:
    /// 12:00:06.9 becomes 12:00:06.
    /// </summary>
    private static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
