/*
 * Paints the dice faces into textures pixel by pixel. Face colours the body and its edge by each
 * pixel's signed distance to a rounded square, then DrawDisc stamps the pips over them. The first
 * read of All builds the whole set, and later reads return the same array, so callers share both
 * the array and its textures.
 */
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Board;

/// <summary>The six dice faces, drawn once per process: a white rounded square with dark pips.</summary>
public static class DiceFaces
{
    public const int Size = 128;

    /// <summary>
    /// Static fields are set from top to bottom, so building the faces here at once would paint
    /// with Body, Edge and Pip still unset. Lazy puts the work off until they have their values.
    /// </summary>
    private static readonly Lazy<Texture[]> faces = new(() => [Face(1), Face(2), Face(3), Face(4), Face(5), Face(6)]);

    /// <summary>Entry v-1 shows the value v.</summary>
    public static Texture[] All => faces.Value;

    private static readonly Color Body = new(250, 250, 246);
    private static readonly Color Edge = new(190, 190, 185);
    private static readonly Color Pip = new(35, 35, 45);

    private static Texture Face(int value)
    {
        var texture = new Texture(Size, Size);
        const float radius = Size * 0.16f;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var inside = RoundedSquareDistance(x + 0.5f, y + 0.5f, radius);
                if (inside > 0f)
                {
                    continue;
                }
                // The outermost 4 pixels inside the outline become the edge, everything deeper the
                // body.
                texture.SetPixel(x, y, inside > -4f ? Edge : Body);
            }
        }
        foreach (var (px, py) in Pips(value))
        {
            DrawDisc(texture, px * Size, py * Size, Size * 0.085f);
        }
        texture.MarkChanged();
        return texture;
    }

    /// <summary>
    /// Pip centres as fractions of the face size. The last arm takes six and any other number.
    /// </summary>
    private static (float, float)[] Pips(int value) => value switch
    {
        1 => [(0.5f, 0.5f)],
        2 => [(0.28f, 0.28f), (0.72f, 0.72f)],
        3 => [(0.28f, 0.28f), (0.5f, 0.5f), (0.72f, 0.72f)],
        4 => [(0.28f, 0.28f), (0.72f, 0.28f), (0.28f, 0.72f), (0.72f, 0.72f)],
        5 => [(0.28f, 0.28f), (0.72f, 0.28f), (0.5f, 0.5f), (0.28f, 0.72f), (0.72f, 0.72f)],
        _ => [(0.28f, 0.25f), (0.72f, 0.25f), (0.28f, 0.5f), (0.72f, 0.5f), (0.28f, 0.75f), (0.72f, 0.75f)],
    };

    // Signed distance to the face's outline: negative inside.
    private static float RoundedSquareDistance(float x, float y, float radius)
    {
        var half = Size / 2f;
        // With half 64 and radius 20.48, the middle of a side gives qx = 20.48 and a distance of
        // 0, the centre gives -64, and the square's sharp corner about +8.5, which leaves it
        // unpainted.
        var qx = MathF.Abs(x - half) - (half - radius);
        var qy = MathF.Abs(y - half) - (half - radius);
        var outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static void DrawDisc(Texture texture, float cx, float cy, float r)
    {
        // No bounds check is made here: the outermost pip centre, 0.75 * 128 = 96, reaches only to
        // pixel 107. Pips placed nearer the border must still fit.
        for (var y = (int)(cy - r - 1); y <= (int)(cy + r + 1); y++)
        {
            for (var x = (int)(cx - r - 1); x <= (int)(cx + r + 1); x++)
            {
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                if (d <= r)
                {
                    texture.SetPixel(x, y, Pip);
                }
            }
        }
    }
}
