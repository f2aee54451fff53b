/*
 * Checks which server address is chosen from the command line, the environment and the built-in
 * default, and that an unusable one throws.
 */
using Tamblor.Engine;

namespace Tamblor.Desktop.Tests;

public sealed class EmbeddedServerChoiceTests
{
    private static readonly Logger Log = new("embedded-choice-test", (_, _) => { });

    /// <summary>
    /// Empty or blank values count as not given, so the last row falls back to the default and
    /// reports it as not configured.
    /// </summary>
    [Theory]
    [InlineData("http://cli.example:7000", "http://env.example:7001", "http://cli.example:7000/", true)]
    [InlineData(null, "http://env.example:7001", "http://env.example:7001/", true)]
    [InlineData(null, null, "http://127.0.0.1:5280/", false)]
    [InlineData("", "  ", "http://127.0.0.1:5280/", false)]
    public void The_command_line_wins_over_the_environment_and_the_default_is_local(string? commandLine, string? environment, string expected, bool configured)
    {
        // The environment is passed in as a function, so the test never touches the variables of
        // the process.
        var chosen = EmbeddedServer.Choose(commandLine, name => name == EmbeddedServer.EnvironmentVariable ? environment : null, Log);
        Assert.Equal(expected, chosen.Address.ToString());
        Assert.Equal(configured, chosen.Configured);
    }

    /// <summary>
    /// In order: no scheme, a scheme other than http, and no absolute address at all.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5280")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not a url")]
    public void A_configured_address_that_is_not_http_is_refused(string address) =>
        Assert.Throws<ArgumentException>(() => EmbeddedServer.Choose(address, _ => null, Log));
}
