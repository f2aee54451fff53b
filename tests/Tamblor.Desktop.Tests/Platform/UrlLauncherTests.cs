/*
 * Runs a table of strings through UrlLauncher.IsAllowed and checks the verdict: http, https and
 * mailto addresses pass, while file and javascript schemes, an option-like argument, a relative
 * path and an empty string are refused.
 */
using Tamblor.Desktop.Platform;

namespace Tamblor.Desktop.Tests.Platform;

public class UrlLauncherTests
{
    [Theory]
    [InlineData("https://tamblor.example/store", true)]
    [InlineData("http://127.0.0.1:5280/health", true)]
    [InlineData("mailto:help@tamblor.example", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("--help", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("store/page", false)]
    [InlineData("", false)]
    public void OpensOnlyWebAndMailLinks(string url, bool allowed) => Assert.Equal(allowed, UrlLauncher.IsAllowed(url, out _));
}
