using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Kit;

/// <summary>A vertical scrolling list: a viewport whose content stacks its rows from the top and grows with them.</summary>
public static class ScrollRows
{
    /// <summary>A viewport of <paramref name="size"/> in the middle of <paramref name="parent"/>; the rows go into the returned content.</summary>
    public static (ScrollView Scroll, GameObject Content) Build(GameObject parent, Vector2 size, float spacing, Padding padding)
    {
        var viewport = Node(parent, "Viewport", Vector2.Zero, size);
        var scroll = viewport.AddComponent<ScrollView>();
        var content = Node(viewport, "Content", Vector2.Zero, size);
        var rows = content.AddComponent<RowLayout>();
        rows.Axis = LayoutAxis.Vertical;
        rows.Spacing = spacing;
        rows.Padding = padding;
        rows.ChildAlignment = LayoutAlignment.UpperCenter;
        rows.Fit = FitToContent.Height;
        scroll.Content = content;
        return (scroll, content);
    }
}
