/*
 * Paints the crown into a texture when the Texture property is first read, then returns that same
 * texture on later reads. Shapes are given as fractions of the picture, with y growing downwards.
 * Paint colours each pixel in layers, first the band or the points, then pearls, then jewels, so a
 * later layer wins; pixels that no layer covers are not written.
 */
using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Game;

/// <summary>The winner's crown, painted once per process: three gold points with pearls and a jewelled band.</summary>
public static class CrownPicture
{
    public const int Width = 128;
    public const int Height = 96;

    /// <summary>
    /// The last point joins the first along y 0.64. That base lies below the band's top at 0.62, so
    /// no gap opens between points and band.
    /// </summary>
    private static readonly Vector2[] Outline =
    [
        new(0.06f, 0.64f), new(0.08f, 0.2f), new(0.3f, 0.48f), new(0.5f, 0.1f),
        new(0.7f, 0.48f), new(0.92f, 0.2f), new(0.94f, 0.64f),
    ];

    private static readonly Vector2[] Pearls = [new(0.08f, 0.17f), new(0.5f, 0.08f), new(0.92f, 0.17f)];

    private static readonly (Vector2 At, Color Colour)[] Jewels =
    [
        (new(0.28f, 0.78f), new Color(220, 40, 60)),
        (new(0.5f, 0.78f), new Color(40, 120, 230)),
        (new(0.72f, 0.78f), new Color(220, 40, 60)),
    ];

    private static readonly Lazy<Texture> picture = new(Paint);

    public static Texture Texture => picture.Value;

    private static Texture Paint()
    {
        var texture = new Texture(Width, Height);
        var gold = new Color(255, 200, 40);
        var light = new Color(255, 236, 140);
        var dark = new Color(200, 130, 10);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Samples the pixel's centre, hence the half: column 0 gives 0.5 / 128, about
                // 0.004.
                var p = new Vector2((x + 0.5f) / Width, (y + 0.5f) / Height);
                Color? colour = null;
                if (p.Y >= 0.62f && p.Y <= 0.94f && p.X >= 0.06f && p.X <= 0.94f)
                {
                    // Darkens the top and bottom 0.04 of the band as an edge.
                    colour = p.Y < 0.66f || p.Y > 0.9f ? dark : gold;
                }
                else if (Inside(p))
                {
                    // Runs from light at the picture's top to full gold where the band begins; y
                    // 0.31 is halfway. The band has already claimed the outline's pixels from 0.62
                    // down, so the fraction stays below 1.
                    colour = Color.Lerp(light, gold, p.Y / 0.62f);
                }
                foreach (var pearl in Pearls)
                {
                    // Measured in pixels, because the picture isn't square and a distance in
                    // fractions would draw ovals.
                    if (Vector2.Distance(new Vector2(p.X * Width, p.Y * Height), new Vector2(pearl.X * Width, pearl.Y * Height)) < 7.5f)
                    {
                        colour = new Color(255, 250, 235);
                    }
                }
                foreach (var (at, jewel) in Jewels)
                {
                    if (Vector2.Distance(new Vector2(p.X * Width, p.Y * Height), new Vector2(at.X * Width, at.Y * Height)) < 7f)
                    {
                        colour = jewel;
                    }
                }
                if (colour is { } c)
                {
                    texture.SetPixel(x, y, c);
                }
            }
        }
        texture.MarkChanged();
        return texture;
    }

    // Even-odd rule over the crown's points.
    private static bool Inside(Vector2 p)
    {
        var inside = false;
        // Index j trails i by one and starts at the last point, so the first pass tests the
        // closing edge.
        for (int i = 0, j = Outline.Length - 1; i < Outline.Length; j = i++)
        {
            var a = Outline[i];
            var b = Outline[j];
            // Counts edges crossing the row to the right of p. At (0.5, 0.3) they lie at about x
            // 0.61, 0.84 and 0.92; three is odd, so the point is inside. The first test also
            // rejects level edges, which would otherwise divide by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }
}
