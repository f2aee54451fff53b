/*
 * Checks where row and grid layouts put their children and when they arrange them again. Each test
 * builds a container with `Container`, adds a layout, runs a frame and compares local positions.
 * These are offsets between the centre of the child and the centre of the container, with y
 * growing downwards. Expected values are written as "x,y" pairs and read by `Vectors`, which also
 * reads the expected container size.
 */
using System.Globalization;
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>A 500 x 300 row padded (10, 20, 30, 40) holding 100 x 50, 200 x 100 and 50 x 80 children 10 apart.</summary>
    [Theory]
    [InlineData(LayoutAxis.Horizontal, LayoutAlignment.UpperLeft, FitToContent.None, "-190,-105 -30,-80 105,-90", "500,300")]
    [InlineData(LayoutAxis.Horizontal, LayoutAlignment.MiddleCenter, FitToContent.None, "-145,-10 15,-10 150,-10", "500,300")]
    [InlineData(LayoutAxis.Horizontal, LayoutAlignment.LowerRight, FitToContent.None, "-100,85 60,60 195,70", "500,300")]
    [InlineData(LayoutAxis.Vertical, LayoutAlignment.UpperLeft, FitToContent.None, "-190,-105 -140,-20 -215,80", "500,300")]
    [InlineData(LayoutAxis.Vertical, LayoutAlignment.LowerCenter, FitToContent.None, "-10,-115 -10,-30 -10,70", "500,300")]
    [InlineData(LayoutAxis.Horizontal, LayoutAlignment.UpperLeft, FitToContent.Both, "-145,-35 15,-10 150,-20", "410,160")]
    [InlineData(LayoutAxis.Vertical, LayoutAlignment.UpperCenter, FitToContent.Height, "-10,-110 -10,-25 -10,75", "500,310")]
    public void Row_places_children_by_axis_alignment_padding_and_spacing(LayoutAxis axis, LayoutAlignment alignment, FitToContent fit, string positions, string size)
    {
        var (row, children) = Container(new Vector2(500, 300), new Vector2(100, 50), new Vector2(200, 100), new Vector2(50, 80));
        host.Add<RowLayout>(row, l =>
        {
            l.Axis = axis;
            l.ChildAlignment = alignment;
            l.Fit = fit;
            // The order is left, top, right, bottom: the first child of the upper-left row has x =
            // -250 + 10 + 50 = -190 and y = -150 + 20 + 25 = -105.
            l.Padding = new Padding(10, 20, 30, 40);
            l.Spacing = 10;
        });
        host.Step();

        // For the centred row, the children and gaps take 100 + 200 + 50 + 20 = 370 of the 460
        // inside the padding. Half of the spare 90 goes to the left, so the first child is at -240
        // + 45 + 50 = -145.
        Assert.Equal(Vectors(positions), children.Select(c => c.LocalPosition));
        // Fitting replaces the given size by content plus padding: 370 + 40 = 410 wide and 100 +
        // 60 = 160 high for the fitted row.
        Assert.Equal(Vectors(size)[0], row.Size);
    }

    /// <summary>A 350 x 400 grid padded 10 all round with 100 x 50 cells 10 across and 20 down, holding five children.</summary>
    [Theory]
    [InlineData(0, LayoutAlignment.UpperLeft, FitToContent.None, "-115,-165 -5,-165 105,-165 -115,-95 -5,-95", "350,400", 3)]
    [InlineData(2, LayoutAlignment.UpperLeft, FitToContent.None, "-115,-165 -5,-165 -115,-95 -5,-95 -115,-25", "350,400", 2)]
    [InlineData(2, LayoutAlignment.MiddleCenter, FitToContent.None, "-55,-70 55,-70 -55,0 55,0 -55,70", "350,400", 2)]
    [InlineData(4, LayoutAlignment.UpperLeft, FitToContent.Both, "-165,-35 -55,-35 55,-35 165,-35 -165,35", "450,140", 4)]
    public void Grid_fills_rows_from_the_top_left_in_cells_of_one_size(int columns, LayoutAlignment alignment, FitToContent fit, string positions, string size, int columnCount)
    {
        var (grid, children) = Container(new Vector2(350, 400), [.. Enumerable.Repeat(new Vector2(30, 30), 5)]);
        var layout = host.Add<GridLayout>(grid, l =>
        {
            // With 0 the count follows from the width: three cells and two gaps take 320 of the
            // inner 330, and a fourth would need 430.
            l.Columns = columns;
            l.ChildAlignment = alignment;
            l.Fit = fit;
            l.Padding = new Padding(10);
            l.CellSize = new Vector2(100, 50);
            l.Spacing = new Vector2(10, 20);
        });
        host.Step();

        // Alignment moves the block of cells as a whole, so the lone fifth child of the centred
        // two-column grid stays in the left column at x -55.
        Assert.Equal(Vectors(positions), children.Select(c => c.LocalPosition));
        // The children were made 30 x 30, so this shows that the grid resizes them to its cells.
        Assert.All(children, c => Assert.Equal(new Vector2(100, 50), c.Size));
        Assert.Equal(Vectors(size)[0], grid.Size);
        Assert.Equal(columnCount, layout.ColumnCount);
    }

    [Fact]
    public void Layout_arranges_again_only_when_children_are_added_hidden_or_resized()
    {
        var (row, children) = Container(new Vector2(500, 100), new Vector2(100, 50), new Vector2(100, 50), new Vector2(100, 50));
        var layout = host.Add<RowLayout>(row);
        host.Step();
        // Moving a child by hand does not count as a change, so the position survives the next
        // frames.
        host.Run(() => children[0].LocalPosition = new Vector2(999, 999));
        host.StepFrames(2);
        Assert.Equal(new Vector2(999, 999), children[0].LocalPosition);

        host.Run(() => children[1].SetActive(false));
        host.Step();
        // The hidden child gives up its space, and the new pass also pulls the first child back
        // from 999.
        Assert.Equal([-200f, -100f], [children[0].LocalPosition.X, children[2].LocalPosition.X]);

        host.Run(() => children[0].Size = new Vector2(40, 50));
        host.Step();
        // -250 + 40 for the narrowed first child + 50 for half of this one.
        Assert.Equal(-160f, children[2].LocalPosition.X);

        var added = host.Box("Added", Vector2.Zero, new Vector2(60, 50), row);
        host.Step();
        Assert.Equal(-80f, added.LocalPosition.X);
        // The last step has already arranged the new child, so there is nothing left to do and the
        // call returns false.
        Assert.False(host.Run(layout.ArrangeIfChanged));
    }

    private (GameObject Container, GameObject[] Children) Container(Vector2 size, params Vector2[] childSizes)
    {
        var container = host.Box("Container", Vector2.Zero, size);
        var children = childSizes.Select((s, i) => host.Box($"Child{i}", Vector2.Zero, s, container)).ToArray();
        return (container, children);
    }

    /// <summary>
    /// Parses with the invariant culture, so the machine's regional settings cannot change how the
    /// numbers are read.
    /// </summary>
    private static Vector2[] Vectors(string text) =>
        [.. text.Split(' ').Select(p => p.Split(',')).Select(xy => new Vector2(
            float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture)))];
}
