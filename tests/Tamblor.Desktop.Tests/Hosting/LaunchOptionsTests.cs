using Tamblor.Desktop.Hosting;

namespace Tamblor.Desktop.Tests.Hosting;

public class LaunchOptionsTests
{
    [Fact]
    public void NoArgumentsOpenTheGamePlainly()
    {
        var options = LaunchOptions.Parse([], out var error);

        Assert.Null(error);
        Assert.Equal(new LaunchOptions(), options);
    }

    [Fact]
    public void FrameStatsTakesAFile()
    {
        var options = LaunchOptions.Parse(["--frame-stats", "/tmp/stats.txt"], out _);

        Assert.Equal("/tmp/stats.txt", options?.FrameStatsPath);
    }

    [Theory]
    [InlineData("--frame-stats")]
    [InlineData("--fullscreen")]
    [InlineData("stats.txt")]
    public void RejectsWhatItDoesNotKnow(string argument)
    {
        Assert.Null(LaunchOptions.Parse([argument], out var error));
        Assert.Contains(argument, error);
    }
}
