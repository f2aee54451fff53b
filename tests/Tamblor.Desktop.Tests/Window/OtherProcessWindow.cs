using System.Globalization;
using System.Numerics;
using Tamblor.Desktop.Hosting;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>
/// The game window of another process on the test display, clicked through the X server's own pointer
/// (xdotool) as a person's mouse would, at canvas points mapped through that window's letterbox.
/// </summary>
internal sealed class OtherProcessWindow
{
    // Long enough for the window's loop to sample the button down in at least one frame.
    private const string PressSeconds = "0.15";

    private readonly string id;

    private OtherProcessWindow(string id) => this.id = id;

    /// <summary>The visible window the process <paramref name="processId"/> opened; null while it has none.</summary>
    public static OtherProcessWindow? Find(int processId)
    {
        var ids = XTool.Run("xdotool", nothingFoundExitCode: 1, "search", "--onlyvisible", "--pid", processId.ToString(CultureInfo.InvariantCulture));
        return ids.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault() is { } first
            ? new OtherProcessWindow(first)
            : null;
    }

    /// <summary>The window's client area on the screen: top-left corner and size in pixels.</summary>
    public (WindowPosition Corner, int Width, int Height) Geometry()
    {
        var values = XTool.Run("xdotool", "getwindowgeometry", "--shell", id)
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(line => line.Split('=', 2))
            .Where(pair => pair.Length == 2)
            .ToDictionary(pair => pair[0], pair => int.Parse(pair[1], CultureInfo.InvariantCulture));
        return (new WindowPosition(values["X"], values["Y"]), values["WIDTH"], values["HEIGHT"]);
    }

    /// <summary>Maps canvas points of this window, as it is placed and sized now, to screen pixels.</summary>
    public Func<Vector2, Vector2> CanvasToScreen()
    {
        var (corner, width, height) = Geometry();
        var letterbox = Letterbox.Fit(width, height);
        var offset = new Vector2(corner.X, corner.Y);
        return canvasPoint => letterbox.ToWindow(canvasPoint) + offset;
    }

    /// <summary>Moves the pointer onto the canvas point, presses the left button and lets it go a moment later.</summary>
    public Vector2 Click(Vector2 canvasPoint)
    {
        var pixel = CanvasToScreen()(canvasPoint);
        XTool.Run("xdotool",
            "mousemove", "--sync", Whole(pixel.X), Whole(pixel.Y), "sleep", "0.1",
            "mousedown", "1", "sleep", PressSeconds, "mouseup", "1");
        return pixel;
    }

    private static string Whole(float value) => ((int)MathF.Round(value)).ToString(CultureInfo.InvariantCulture);
}
