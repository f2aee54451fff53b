/*
 * Reads an installed system font and checks its metrics, then feeds TrueTypeMetrics.Read unusable
 * byte arrays, which must give null and not an exception.
 */
using Tamblor.Desktop.Rendering;
using Tamblor.Engine;

namespace Tamblor.Desktop.Tests.Rendering;

public class TrueTypeMetricsTests
{
    [Fact]
    public void ReadsDejaVuSansLineHeight()
    {
        var path = SystemFontLocator.Find(bold: false, new Logger("test"));
        // A machine without the font fails here with the remedy in the message.
        Assert.True(path is not null, "DejaVu Sans is not installed (test.sh installs fonts-dejavu-core).");

        var metrics = TrueTypeMetrics.Read(File.ReadAllBytes(path));

        Assert.NotNull(metrics);
        Assert.Equal(2048, metrics.Value.UnitsPerEm);
        // Compared to two decimals, as the value is a rounded fraction.
        Assert.Equal(1.164f, metrics.Value.LineHeightEm, 2);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { (byte)'t', (byte)'t', (byte)'c', (byte)'f', 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0, 0, 0 })]
    public void RejectsFilesThatAreNotFonts(byte[] file) => Assert.Null(TrueTypeMetrics.Read(file));
}
