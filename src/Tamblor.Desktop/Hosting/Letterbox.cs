using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Desktop.Hosting;

/// <summary>
/// Where the 1080 x 1920 reference canvas sits in a window: scaled uniformly to fit and centred, with bars
/// filling the rest.
/// </summary>
internal readonly record struct Letterbox(float Scale, Vector2 Offset, Vector2 WindowSize)
{
    public static Letterbox Fit(float windowWidth, float windowHeight)
    {
        var width = MathF.Max(1f, windowWidth);
        var height = MathF.Max(1f, windowHeight);
        var scale = MathF.Min(width / GameInstance.CanvasWidth, height / GameInstance.CanvasHeight);
        var offset = new Vector2(
            (width - GameInstance.CanvasWidth * scale) / 2f,
            (height - GameInstance.CanvasHeight * scale) / 2f);
        return new Letterbox(scale, offset, new Vector2(width, height));
    }

    /// <summary>The canvas area in window pixels (x, y, width, height).</summary>
    public Vector4 CanvasArea => new(Offset.X, Offset.Y, GameInstance.CanvasWidth * Scale, GameInstance.CanvasHeight * Scale);

    public Matrix3x2 CanvasToWindow => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    public Vector2 ToCanvas(Vector2 windowPoint) => (windowPoint - Offset) / Scale;

    public Vector2 ToWindow(Vector2 canvasPoint) => canvasPoint * Scale + Offset;
}
