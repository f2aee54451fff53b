using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>
/// The part of a primitive's local space that a fill amount leaves visible, as at most two convex pieces, each
/// the intersection of at most two half-planes (points p with p · normal ≥ offset).
/// </summary>
internal readonly struct FillRegion
{
    private readonly Vector3 piece0A;
    private readonly Vector3 piece0B;
    private readonly Vector3 piece1A;
    private readonly Vector3 piece1B;
    private readonly byte planes0;
    private readonly byte planes1;

    private FillRegion(int pieces, byte planes0, Vector3 a0, Vector3 b0, byte planes1, Vector3 a1, Vector3 b1)
    {
        PieceCount = pieces;
        this.planes0 = planes0;
        this.planes1 = planes1;
        piece0A = a0;
        piece0B = b0;
        piece1A = a1;
        piece1B = b1;
    }

    /// <summary>Everything is visible: no clipping at all.</summary>
    public static FillRegion Whole => default;

    /// <summary>0 for the whole shape, otherwise the number of convex pieces.</summary>
    public int PieceCount { get; }

    public bool IsWhole => PieceCount == 0;

    public static FillRegion For(FillMethod method, float fill, Vector2 size) => method switch
    {
        FillMethod.Horizontal when fill < 1f => Horizontal(fill, size),
        FillMethod.Radial when fill < 1f => Radial(fill),
        _ => Whole,
    };

    /// <summary>The left <paramref name="fill"/> share of a rectangle of <paramref name="size"/> centred on the origin.</summary>
    public static FillRegion Horizontal(float fill, Vector2 size)
    {
        var cut = -size.X / 2f + size.X * Math.Clamp(fill, 0f, 1f);
        return new FillRegion(1, 1, new Vector3(-1f, 0f, -cut), default, 0, default, default);
    }

    /// <summary>A pie of <paramref name="fill"/> × 360° clockwise on screen from straight up (y points down).</summary>
    public static FillRegion Radial(float fill)
    {
        var angle = Math.Clamp(fill, 0f, 1f) * MathF.Tau;
        // The side of a ray at angle a that lies clockwise after it has normal (cos a, sin a).
        var start = new Vector3(1f, 0f, 0f);
        var endNormal = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var end = new Vector3(-endNormal, 0f);
        if (angle <= MathF.PI)
        {
            return new FillRegion(1, 2, start, end, 0, default, default);
        }
        // Beyond half a turn the pie is not convex: the right half plus the convex wedge from the bottom on.
        return new FillRegion(2, 1, start, default, 2, new Vector3(-1f, 0f, 0f), end);
    }

    public int PlaneCount(int piece) => piece == 0 ? planes0 : planes1;

    /// <summary>Plane <paramref name="index"/> of a piece as (normal.X, normal.Y, offset).</summary>
    public Vector3 Plane(int piece, int index) => (piece, index) switch
    {
        (0, 0) => piece0A,
        (0, _) => piece0B,
        (_, 0) => piece1A,
        _ => piece1B,
    };
}
