/*
 * Starts the desktop app as its own process with a server setting that is refused, then checks its
 * exit code and captured output lines.
 */
namespace Tamblor.Desktop.Tests.Window;

[Collection(WindowCollection.Name)]
public sealed class EmbeddedStartFailureTests
{
    [WindowFact]
    public void A_server_that_cannot_start_ends_the_app_with_one_line_and_exit_code_1()
    {
        // A setting the server refuses, as a player's environment might carry it.
        using var app = DesktopAppProcess.StartWithOwnServer(new Dictionary<string, string> { ["TAMBLOR_Lockout__MaxFailedPasswords"] = "0" });

        var exit = app.WaitForExit(TimeSpan.FromSeconds(90));

        Assert.True(exit == 1, app.Tail());
        Assert.Single(app.Lines, line => line.Contains("The game's server could not start", StringComparison.Ordinal));
        // .NET prints stack trace frames as indented lines starting with "at ", hence the
        // TrimStart before the match.
        Assert.DoesNotContain(app.Lines, line => line.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }
}
