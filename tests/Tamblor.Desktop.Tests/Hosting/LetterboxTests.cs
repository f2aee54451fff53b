/*
 * Checks how the 1080 by 1920 canvas is scaled and centred in a window of any shape, and that
 * points map correctly in both directions.
 */
using System.Numerics;
using Tamblor.Desktop.Hosting;

namespace Tamblor.Desktop.Tests.Hosting;

public class LetterboxTests
{
    /// <summary>
    /// The smaller ratio wins. For 700 by 900 that is 900 / 1920 = 0.46875, the canvas becomes
    /// 506.25 wide, and half of the remaining 193.75 is the offset of 96.875.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(1000, 960, 0.5f, 230f, 0f)]
    [InlineData(540, 1200, 0.5f, 0f, 120f)]
    [InlineData(700, 900, 0.46875f, 96.875f, 0f)]
    public void FitsTheCanvasUniformlyAndCentresIt(int width, int height, float scale, float offsetX, float offsetY)
    {
        var box = Letterbox.Fit(width, height);

        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(offsetX, box.Offset.X, 3);
        Assert.Equal(offsetY, box.Offset.Y, 3);
        Assert.Equal(new Vector2(width / 2f, height / 2f), box.ToWindow(new Vector2(540f, 960f)));
    }

    /// <summary>
    /// In the first row x = 10 lies left of the offset 96.875, so it maps to about -185; in the
    /// second y = 30 lies above 120 and maps to -180.
    /// </summary>
    [Theory]
    [InlineData(700, 900, 10f, 450f)]
    [InlineData(540, 1200, 270f, 30f)]
    public void PointsOnTheBarsMapOutsideTheCanvas(int width, int height, float x, float y)
    {
        var canvas = Letterbox.Fit(width, height).ToCanvas(new Vector2(x, y));

        Assert.True(canvas.X < 0f || canvas.X > 1080f || canvas.Y < 0f || canvas.Y > 1920f, $"{canvas} is on the canvas");
    }

    [Fact]
    public void WindowAndCanvasMappingsInvertEachOther()
    {
        var box = Letterbox.Fit(731, 1013);
        var point = new Vector2(123.5f, 1777f);

        var back = box.ToCanvas(Vector2.Transform(point, box.CanvasToWindow));

        Assert.Equal(point.X, back.X, 3);
        Assert.Equal(point.Y, back.Y, 3);
    }

    /// <summary>
    /// A scale of zero would make the way back to the canvas divide by zero, so it must stay
    /// positive even for an empty window.
    /// </summary>
    [Fact]
    public void ADegenerateWindowStillGivesAUsableMapping()
    {
        var box = Letterbox.Fit(0, 0);

        Assert.True(box.Scale > 0f && float.IsFinite(box.ToCanvas(Vector2.Zero).X));
    }
}
