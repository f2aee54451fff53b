/*
 * Holds the colours that the widget builders and screens share, so changing one value recolours
 * everything drawn with it.
 */
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Kit;

/// <summary>Colours of the start, login and menu screens.</summary>
public static class KitPalette
{
    /// <summary>
    /// Also fills both header shapes of a dialog card, which must match to look like one piece.
    /// </summary>
    public static readonly Color BackgroundTop = new(46, 26, 102);
    public static readonly Color BackgroundBottom = new(18, 12, 48);
    public static readonly Color Glow = new(120, 80, 220, 60);
    public static readonly Color Facebook = new(24, 119, 242);
    public static readonly Color Guest = new(255, 152, 0);
    public static readonly Color Email = new(0, 168, 132);
    public static readonly Color Panel = new(250, 248, 255);
    public static readonly Color PanelText = new(40, 32, 70);
    public static readonly Color MutedText = new(110, 104, 140);
    /// <summary>
    /// Fills input fields as well as the share sheet's text boxes and picture frame.
    /// </summary>
    public static readonly Color Field = new(236, 232, 248);
    public static readonly Color FieldText = new(30, 26, 50);
    public static readonly Color Error = new(214, 40, 57);
    public static readonly Color Success = new(0, 140, 90);
    /// <summary>
    /// Alpha 190 of 255 dims the screen behind a dialog by about three quarters instead of hiding
    /// it.
    /// </summary>
    public static readonly Color Backdrop = new(8, 4, 24, 190);
    public static readonly Color Gold = new(255, 204, 51);
    public static readonly Color CoinEdge = new(214, 150, 20);
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Link = new(90, 60, 200);
}
