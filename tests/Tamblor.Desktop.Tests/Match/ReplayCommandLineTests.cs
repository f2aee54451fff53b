/*
 * Starts the desktop app as its own process with --replay and a file that is missing, of a refused
 * version or not JSON, and checks how it ends.
 */
using Tamblor.Desktop.Tests.Window;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>A replay named on the command line that cannot be played is refused before any window opens.</summary>
public sealed class ReplayCommandLineTests
{
    [Theory]
    [InlineData(null, "no such file")]
    [InlineData("{\"version\":9}", "replay version 9")]
    [InlineData("not json", "not a Tamblor replay")]
    public void A_bad_replay_file_is_one_line_and_exit_code_1(string? content, string reason)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tamblor-replay-{Guid.NewGuid():N}.json");
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }
        try
        {
            using var app = DesktopAppProcess.StartWith("--replay", path);
            Assert.Equal(1, app.WaitForExit(TimeSpan.FromSeconds(60)));
            // Fails on a second non-empty line as well as on none.
            var line = Assert.Single(app.Lines, l => l.Length > 0);
            Assert.StartsWith(path + ": ", line, StringComparison.Ordinal);
            Assert.Contains(reason, line, StringComparison.Ordinal);
        }
        finally
        {
            // Does nothing when the file was never written, as in the null case.
            File.Delete(path);
        }
    }
}
