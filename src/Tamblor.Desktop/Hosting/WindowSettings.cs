namespace Tamblor.Desktop.Hosting;

/// <summary>How the game window opens.</summary>
internal sealed record WindowSettings
{
    public string Title { get; init; } = "Tamblor";

    /// <summary>Initial client size in pixels; portrait, half the reference canvas.</summary>
    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>Where the window opens; null leaves it where the platform puts it (centred).</summary>
    public WindowPosition? Position { get; init; }

    public int MinWidth { get; init; } = 270;

    public int MinHeight { get; init; } = 480;

    public int TargetFps { get; init; } = 60;

    /// <summary>The letterbox bars around the canvas.</summary>
    public Tamblor.Engine.Color BarColor { get; init; } = new(10, 8, 20);
}
