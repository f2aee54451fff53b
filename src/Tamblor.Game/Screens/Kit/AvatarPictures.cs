/*
 * Paints a fixed set of faces pixel by pixel into square textures, one for each row of a table of
 * looks. For every pixel the painter settles one colour by going through the layers from back to
 * front: disc, shoulders, hair or skin, then eyes and mouth, a later layer replacing an earlier
 * one. The hair and feature tests are pure geometry, scaled by the head's radius, with y growing
 * downwards.
 */
using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Kit;

/// <summary>The built-in avatar pictures, painted by code: a round face on a coloured disc, each with its own hair and colours.</summary>
public static class AvatarPictures
{
    public const int Size = 160;

    /// <summary>
    /// Row order is the order of the textures that Create returns, so inserting or moving a row
    /// changes which picture an index means. Style selects the hair shape in IsHair.
    /// </summary>
    private static readonly (Color Background, Color Skin, Color Hair, int Style)[] Looks =
    [
        (new(0, 157, 255), new(241, 194, 125), new(60, 40, 30), 0),
        (new(250, 62, 58), new(224, 172, 105), new(20, 20, 20), 1),
        (new(71, 196, 49), new(255, 219, 172), new(200, 120, 40), 2),
        (new(255, 202, 40), new(198, 134, 66), new(40, 30, 20), 3),
        (new(156, 39, 176), new(255, 224, 189), new(230, 190, 80), 1),
        (new(0, 150, 136), new(141, 85, 36), new(15, 15, 15), 0),
        (new(255, 112, 67), new(234, 192, 134), new(110, 60, 30), 3),
        (new(63, 81, 181), new(255, 205, 148), new(80, 50, 120), 2),
    ];

    /// <summary>
    /// Paints new textures on each call, so a caller should keep the array rather than ask again.
    /// </summary>
    public static Texture[] Create() => [.. Looks.Select((look, i) => Paint(look.Background, look.Skin, look.Hair, look.Style))];

    private static Texture Paint(Color background, Color skin, Color hair, int style)
    {
        var texture = new Texture(Size, Size);
        // Pixel coordinates run from 0 to 159, so the middle is 79.5, not 80.
        var centre = new Vector2(Size / 2f - 0.5f);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x, y);
                var color = Color.Clear;
                var fromCentre = Vector2.Distance(p, centre);
                if (fromCentre <= Size / 2f)
                {
                    color = fromCentre > Size / 2f - 6f ? Shade(background, 0.75f) : background;
                }
                var body = new Vector2(centre.X, Size * 1.02f);
                // The shoulders are a large circle centred below the picture at y = 163.2, with a
                // radius of 67.2, so they begin at y = 96. Stopping at 74 from the centre leaves
                // the 6-pixel rim uncovered.
                if (Vector2.Distance(p, body) < Size * 0.42f && fromCentre <= Size / 2f - 6f)
                {
                    color = Shade(background, 0.55f);
                }
                var head = new Vector2(centre.X, Size * 0.44f);
                var headRadius = Size * 0.24f;
                var inHead = Vector2.Distance(p, head) < headRadius;
                // Hair is tested before skin because it overlaps the head and also reaches a
                // little beyond it.
                if (IsHair(p, head, headRadius, style))
                {
                    color = hair;
                }
                else if (inHead)
                {
                    color = skin;
                }
                if (inHead && IsFeature(p, head, headRadius))
                {
                    color = new Color(40, 30, 30);
                }
                texture.SetPixel(x, y, color);
            }
        }
        texture.MarkChanged();
        return texture;
    }

    private static bool IsHair(Vector2 p, Vector2 head, float r, int style)
    {
        var d = Vector2.Distance(p, head);
        return style switch
        {
            0 => d < r * 1.08f && p.Y < head.Y - r * 0.35f,
            1 => d < r * 1.12f && (p.Y < head.Y - r * 0.25f || (MathF.Abs(p.X - head.X) > r * 0.82f && p.Y < head.Y + r * 0.9f)),
            2 => (d < r * 1.1f && p.Y < head.Y - r * 0.4f) || Vector2.Distance(p, head + new Vector2(0, -r * 1.15f)) < r * 0.38f,
            _ => d < r * 1.06f && p.Y < head.Y - r * 0.5f + MathF.Abs(p.X - head.X) * 0.35f,
        };
    }

    private static bool IsFeature(Vector2 p, Vector2 head, float r)
    {
        var leftEye = head + new Vector2(-r * 0.38f, -r * 0.05f);
        var rightEye = head + new Vector2(r * 0.38f, -r * 0.05f);
        if (Vector2.Distance(p, leftEye) < r * 0.11f || Vector2.Distance(p, rightEye) < r * 0.11f)
        {
            return true;
        }
        var mouth = head + new Vector2(0, r * 0.2f);
        var d = Vector2.Distance(p, mouth);
        // The smile is the lower part of a ring: the height test cuts away everything above it.
        return p.Y > mouth.Y + r * 0.12f && d > r * 0.34f && d < r * 0.45f;
    }

    /// <summary>
    /// The casts drop the fraction, so (0, 157, 255) at 0.75 gives (0, 117, 191). Alpha is kept; f
    /// must stay within 0 to 1 for the channels to fit a byte.
    /// </summary>
    private static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
