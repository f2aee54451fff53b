/*
 * Cuts a square of side 2, split into four triangles around its centre, and checks how much is
 * left and where. ClippedArea is the shared route: it clips each triangle against each piece of a
 * FillRegion, adds up the areas and hands back the vertices. X and Y are the position, with Y
 * growing downwards, and Z is an alpha value carried along. The fringe test calls PolygonClipper
 * directly to see how that alpha is interpolated.
 */
using System.Numerics;
using Tamblor.Desktop.Rendering;
using Tamblor.Engine;

namespace Tamblor.Desktop.Tests.Rendering;

/// <summary>Fill amounts clip a shape's triangles; the area left and where it lies show the clipping is right.</summary>
public class FillRegionTests
{
    /// <summary>
    /// Must match the square from SquareFan, whose corners lie at -1 and 1 on both axes; its area
    /// is 4.
    /// </summary>
    private static readonly Vector2 Size = new(2f, 2f);

    [Theory]
    [InlineData(FillMethod.Radial, 0.125f)]
    [InlineData(FillMethod.Radial, 0.25f)]
    [InlineData(FillMethod.Radial, 0.5f)]
    [InlineData(FillMethod.Radial, 0.625f)]
    [InlineData(FillMethod.Radial, 0.875f)]
    [InlineData(FillMethod.Radial, 1f)]
    [InlineData(FillMethod.Radial, 0f)]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Horizontal, 0f)]
    [InlineData(FillMethod.None, 0.4f)]
    public void ASquareKeepsItsShareOfArea(FillMethod method, float fill)
    {
        var region = FillRegion.For(method, fill, Size);

        var area = ClippedArea(SquareFan(), region, out _);

        // A radial fill of 0.625 should leave 2.5, while None ignores the amount, so 0.4 still
        // leaves the full 4.
        var expected = method == FillMethod.None ? 4f : fill * 4f;
        Assert.Equal(expected, area, 3);
    }

    [Fact]
    public void AQuarterRadialFillIsTheTopRightQuarter()
    {
        ClippedArea(SquareFan(), FillRegion.Radial(0.25f), out var points);

        // Assert.All passes on an empty list, so an empty result has to be ruled out first.
        Assert.NotEmpty(points);
        Assert.All(points, p => Assert.True(p.X >= -1e-4f && p.Y <= 1e-4f, $"{p} is outside the top-right quarter"));
    }

    [Fact]
    public void ThreeQuartersLeaveOnlyTheTopLeftQuarterEmpty()
    {
        ClippedArea(SquareFan(), FillRegion.Radial(0.75f), out var points);

        // The margin lets through points that lie on the quarter's borders or miss them by
        // rounding.
        Assert.DoesNotContain(points, p => p.X < -1e-3f && p.Y < -1e-3f);
    }

    [Fact]
    public void AHorizontalFillKeepsTheLeftPart()
    {
        ClippedArea(SquareFan(), FillRegion.Horizontal(0.25f, Size), out var points);

        // A quarter of the width 2 is 0.5, so the cut runs at X = -1 + 0.5 = -0.5.
        Assert.All(points, p => Assert.True(p.X <= -0.5f + 1e-4f, $"{p} is right of the cut"));
    }

    [Fact]
    public void ACutThroughAFringeTakesTheAlphaWhereItFalls()
    {
        Span<Vector3> polygon = stackalloc Vector3[PolygonClipper.MaxVertices];

        var count = PolygonClipper.ClipTriangle(new(-1f, 0f, 1f), new(1f, 0f, 0f), new(-1f, 1f, 1f), FillRegion.Horizontal(0.5f, Size), 0, polygon);

        // The half fill cuts at X = 0, midway along the edge from alpha 1 at X = -1 to alpha 0 at
        // X = 1, so the new vertex carries 0.5.
        Assert.Contains(new Vector3(0f, 0f, 0.5f), polygon[..count].ToArray());
    }

    private static float ClippedArea(List<(Vector3 A, Vector3 B, Vector3 C)> triangles, in FillRegion region, out List<Vector3> points)
    {
        points = [];
        var area = 0f;
        Span<Vector3> polygon = stackalloc Vector3[PolygonClipper.MaxVertices];
        foreach (var (a, b, c) in triangles)
        {
            // A whole region needs no clipping, so the triangle counts unchanged.
            if (region.IsWhole)
            {
                area += TriangleArea(a, b, c);
                points.AddRange([a, b, c]);
                continue;
            }
            for (var piece = 0; piece < region.PieceCount; piece++)
            {
                var count = PolygonClipper.ClipTriangle(a, b, c, region, piece, polygon);
                // The clipped polygon is split into a fan from its first vertex: five vertices
                // give three triangles, and fewer than three add no area.
                for (var i = 1; i + 1 < count; i++)
                {
                    area += TriangleArea(polygon[0], polygon[i], polygon[i + 1]);
                }
                for (var i = 0; i < count; i++)
                {
                    points.Add(polygon[i]);
                }
            }
        }
        return area;
    }

    private static List<(Vector3, Vector3, Vector3)> SquareFan()
    {
        Vector3[] corners = [new(-1f, -1f, 1f), new(1f, -1f, 1f), new(1f, 1f, 1f), new(-1f, 1f, 1f)];
        var list = new List<(Vector3, Vector3, Vector3)>();
        for (var i = 0; i < 4; i++)
        {
            // The remainder wraps the fourth triangle back to the first corner and closes the
            // square.
            list.Add((new Vector3(0f, 0f, 1f), corners[i], corners[(i + 1) % 4]));
        }
        return list;
    }

    /// <summary>
    /// Half the cross product of two edges; the absolute value makes the winding irrelevant, and Z
    /// plays no part.
    /// </summary>
    private static float TriangleArea(Vector3 a, Vector3 b, Vector3 c) =>
        MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
}
