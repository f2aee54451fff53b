using System.Numerics;

namespace Tamblor.Engine.UI;

/// <summary>Lines up the active children side by side or one under another, each at its own size.</summary>
public sealed class RowLayout : LayoutGroup
{
    private LayoutAxis axis;
    private float spacing;
    private bool stretchCrossAxis;

    public LayoutAxis Axis
    {
        get => axis;
        set => SetProperty(ref axis, value);
    }

    /// <summary>Gap between neighbouring children.</summary>
    public float Spacing
    {
        get => spacing;
        set => SetProperty(ref spacing, value);
    }

    /// <summary>Sizes every child to the full padded height (horizontal rows) or width (vertical rows).</summary>
    public bool StretchCrossAxis
    {
        get => stretchCrossAxis;
        set => SetProperty(ref stretchCrossAxis, value);
    }

    protected override void Arrange(IReadOnlyList<GameObject> children)
    {
        var horizontal = axis == LayoutAxis.Horizontal;
        var length = spacing * Math.Max(0, children.Count - 1);
        var thickness = 0f;
        for (var i = 0; i < children.Count; i++)
        {
            var size = Along(children[i].Size, horizontal);
            length += size.X;
            thickness = MathF.Max(thickness, size.Y);
        }
        FitOwnSize(Along(new Vector2(length, thickness), horizontal));
        var (topLeft, innerSize) = InnerRect();
        var inner = Along(innerSize, horizontal);
        var start = Along(topLeft, horizontal);
        var align = Along(AlignmentFactor(), horizontal);
        var cursor = start.X + (inner.X - length) * align.X;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (stretchCrossAxis)
            {
                child.Size = Along(new Vector2(Along(child.Size, horizontal).X, inner.Y), horizontal);
            }
            var size = Along(child.Size, horizontal);
            var across = start.Y + (inner.Y - size.Y) * align.Y + size.Y / 2f;
            child.LocalPosition = Along(new Vector2(cursor + size.X / 2f, across), horizontal);
            cursor += size.X + spacing;
        }
    }

    /// <summary>Swaps x and y for vertical rows, so the arrangement is written once with x along the row.</summary>
    private static Vector2 Along(Vector2 v, bool horizontal) => horizontal ? v : new Vector2(v.Y, v.X);
}
