/*
 * Feeds argument lists to the launch option parser and checks both outcomes: options with no
 * error, or null with an error that names the culprit.
 */
using Tamblor.Desktop.Hosting;

namespace Tamblor.Desktop.Tests.Hosting;

public class LaunchOptionsTests
{
    [Fact]
    public void NoArgumentsOpenTheGamePlainly()
    {
        var options = LaunchOptions.Parse([], out var error);

        Assert.Null(error);
        // Compared by value with a fresh instance, so any default that parsing changes on its own
        // fails here.
        Assert.Equal(new LaunchOptions(), options);
    }

    [Fact]
    public void FrameStatsTakesAFile()
    {
        var options = LaunchOptions.Parse(["--frame-stats", "/tmp/stats.txt"], out _);

        Assert.Equal("/tmp/stats.txt", options?.FrameStatsPath);
    }

    [Fact]
    public void LinkTakesTheAddressTheGameWasOpenedWith()
    {
        var options = LaunchOptions.Parse(["--link", "http://127.0.0.1:5280/l/AbCdEfGh23", "--profile", "friend"], out _);

        Assert.Equal("http://127.0.0.1:5280/l/AbCdEfGh23", options?.Link);
        Assert.Equal("friend", options?.Profile);
    }

    /// <summary>
    /// The first two are known options whose value is missing, the third is an unknown option and
    /// the last a bare word. Each must be named in the error.
    /// </summary>
    [Theory]
    [InlineData("--frame-stats")]
    [InlineData("--link")]
    [InlineData("--fullscreen")]
    [InlineData("stats.txt")]
    public void RejectsWhatItDoesNotKnow(string argument)
    {
        Assert.Null(LaunchOptions.Parse([argument], out var error));
        Assert.Contains(argument, error);
    }

    /// <summary>
    /// The second corner starts with a minus sign and must still be read as a value, not as the
    /// next option. The profile after it shows that parsing goes on behind the corner.
    /// </summary>
    [Theory]
    [InlineData("560,0", 560, 0)]
    [InlineData("-1920,40", -1920, 40)]
    public void WindowPositionTakesTheTopLeftCorner(string corner, int x, int y)
    {
        var options = LaunchOptions.Parse(["--window-position", corner, "--profile", "second"], out _);

        Assert.Equal(new WindowPosition(x, y), options?.WindowPosition);
        Assert.Equal("second", options?.Profile);
    }

    /// <summary>
    /// Too few numbers, too many, a fraction, words, and two empty halves: nothing is rounded or
    /// filled in with zero.
    /// </summary>
    [Theory]
    [InlineData("560")]
    [InlineData("1,2,3")]
    [InlineData("1.5,2")]
    [InlineData("left,top")]
    [InlineData(",")]
    public void RejectsAWindowPositionThatIsNotTwoWholeNumbers(string corner)
    {
        Assert.Null(LaunchOptions.Parse(["--window-position", corner], out var error));
        Assert.Contains("--window-position", error);
    }
}
