/*
 * Holds the colour values SplashScreen reads as it builds the start scene's pictures and labels;
 * where a colour has four numbers the last is its alpha, so what lies behind shows through.
 */
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Splash;

/// <summary>The start scene's colours: a deep night-violet backdrop under the four seat colours.</summary>
public static class SplashPalette
{
    public static readonly Color BackdropTop = new(52, 30, 120);
    public static readonly Color BackdropBottom = new(14, 9, 42);
    /// <summary>
    /// Tints the white texture from SplashTextures.RadialGlow, whose own alpha falls to zero at the
    /// rim, so the light has no hard edge.
    /// </summary>
    public static readonly Color Glow = new(150, 110, 255, 120);
    public static readonly Color Plate = new(24, 16, 62);
    public static readonly Color PlateEdge = new(255, 255, 255, 40);
    public static readonly Color Title = Color.White;
    public static readonly Color TitleShadow = new(6, 2, 24, 150);
    public static readonly Color Tagline = new(196, 184, 255);
    public static readonly Color SpinnerTrack = new(255, 255, 255, 36);
    public static readonly Color SpinnerArc = new(255, 196, 61);
    public static readonly Color Loading = new(214, 206, 255);
    public static readonly Color DiceFace = new(252, 252, 250);
    public static readonly Color DicePip = new(34, 26, 70);
    public static readonly Color Shadow = new(0, 0, 0, 70);
    public static readonly Color Footer = new(150, 140, 200, 150);
}
