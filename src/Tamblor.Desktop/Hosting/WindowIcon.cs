/*
 * Draws the icon into a Raylib image in memory, which is then either set on the window or exported
 * as a file. Both routes call Paint for a fresh image and unload it themselves.
 */
using Raylib_cs;
using Tamblor.Game.Screens.Board;
using EColor = Tamblor.Engine.Color;

namespace Tamblor.Desktop.Hosting;

/// <summary>The window's icon, painted by code: the logo's four seat-coloured tiles around a white dice.</summary>
internal static class WindowIcon
{
    private const int Size = 64;

    public static void Apply()
    {
        var icon = Paint();
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    /// <summary>Writes the icon as a PNG file, for the desktop's notifications; false when it could not be written.</summary>
    public static bool Export(string pngPath)
    {
        var icon = Paint();
        try
        {
            return Raylib.ExportImage(icon, pngPath);
        }
        finally
        {
            Raylib.UnloadImage(icon);
        }
    }

    /// <summary>
    /// The caller owns the returned image and must unload it, since its pixels are native memory
    /// the garbage collector does not free.
    /// </summary>
    private static Image Paint()
    {
        // Zero alpha leaves the margin, the gaps and the rounded corners transparent.
        var icon = Raylib.GenImageColor(Size, Size, new Color(0, 0, 0, 0));
        // Tiles 28 wide at 2 and 34 cover pixels 2 to 29 and 34 to 61, leaving a margin of 2 and a
        // gap of 4.
        Tile(ref icon, 2, 2, BoardColours.Blue);
        Tile(ref icon, 34, 2, BoardColours.Red);
        Tile(ref icon, 2, 34, BoardColours.Green);
        Tile(ref icon, 34, 34, BoardColours.Yellow);
        // Drawn after the tiles to cover their inner corners; 19 + 26 + 19 = 64 centres it.
        RoundedSquare(ref icon, 19, 19, 26, 6, new Color(252, 252, 250, 255));
        var pip = new Color(34, 26, 70, 255);
        // Two columns of three pips make a six.
        foreach (var x in (ReadOnlySpan<int>)[26, 38])
        {
            foreach (var y in (ReadOnlySpan<int>)[25, 32, 39])
            {
                Raylib.ImageDrawCircle(ref icon, x, y, 2, pip);
            }
        }
        return icon;
    }

    private static void Tile(ref Image icon, int x, int y, EColor colour) =>
        RoundedSquare(ref icon, x, y, 28, 7, new Color(colour.R, colour.G, colour.B, (byte)255));

    /// <summary>
    /// Two crossing bars fill all but the corners, which four circles round off. With side 28 and
    /// radius 7, far is 20, as far from the last pixel, 27, as the near centre is from pixel 0.
    /// </summary>
    private static void RoundedSquare(ref Image icon, int x, int y, int side, int radius, Color colour)
    {
        Raylib.ImageDrawRectangle(ref icon, x + radius, y, side - 2 * radius, side, colour);
        Raylib.ImageDrawRectangle(ref icon, x, y + radius, side, side - 2 * radius, colour);
        var far = side - radius - 1;
        Raylib.ImageDrawCircle(ref icon, x + radius, y + radius, radius, colour);
        Raylib.ImageDrawCircle(ref icon, x + far, y + radius, radius, colour);
        Raylib.ImageDrawCircle(ref icon, x + radius, y + far, radius, colour);
        Raylib.ImageDrawCircle(ref icon, x + far, y + far, radius, colour);
    }
}
