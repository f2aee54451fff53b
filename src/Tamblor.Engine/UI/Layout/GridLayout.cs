using System.Numerics;

namespace Tamblor.Engine.UI;

/// <summary>Places the active children in equal cells, row by row from the top-left corner, sizing each to the cell.</summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 cellSize = new(100f, 100f);
    private Vector2 spacing;
    private int columns;

    public Vector2 CellSize
    {
        get => cellSize;
        set => SetProperty(ref cellSize, value);
    }

    /// <summary>Gaps between columns (x) and rows (y).</summary>
    public Vector2 Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    /// <summary>A fixed number of columns; 0 fits as many as the padded width holds (at least one).</summary>
    public int Columns
    {
        get => columns;
        set => SetProperty(ref columns, Math.Max(0, value));
    }

    /// <summary>The columns of the last arrangement.</summary>
    public int ColumnCount { get; private set; }

    protected override void Arrange(IReadOnlyList<GameObject> children)
    {
        var count = children.Count;
        var perRow = columns > 0 ? columns : FittingColumns();
        ColumnCount = perRow;
        var used = Math.Min(perRow, count);
        var rows = count == 0 ? 0 : (count + perRow - 1) / perRow;
        var block = new Vector2(
            used * cellSize.X + Math.Max(0, used - 1) * spacing.X,
            rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        FitOwnSize(block);
        var (topLeft, inner) = InnerRect();
        var origin = topLeft + (inner - block) * AlignmentFactor() + cellSize / 2f;
        var pitch = cellSize + spacing;
        for (var i = 0; i < count; i++)
        {
            var child = children[i];
            child.Size = cellSize;
            child.LocalPosition = origin + new Vector2(i % perRow, i / perRow) * pitch;
        }
    }

    private int FittingColumns()
    {
        var width = GameObject.Size.X - Padding.Horizontal;
        var pitch = cellSize.X + spacing.X;
        return pitch <= 0f ? 1 : Math.Max(1, (int)MathF.Floor((width + spacing.X) / pitch + 1e-4f));
    }
}
