using System.Numerics;

namespace Tamblor.Engine.UI;

/// <summary>
/// Arranges the active children of its object. It looks for changes every late update (children added, removed,
/// reordered, shown, hidden or resized, or its own size or settings) and arranges only then. Layouts of children
/// are arranged first, so a parent sees their fitted sizes in the same frame.
/// </summary>
public abstract class LayoutGroup : Component
{
    private const int MaxPasses = 3;

    private List<GameObject> items = [];
    private GameObject?[] seenChildren = [];
    private bool[] seenActive = [];
    private Vector2[] seenSizes = [];
    private int seenCount = -1;
    private Vector2 seenOwnSize;
    private bool dirty = true;
    private Padding padding;
    private LayoutAlignment childAlignment = LayoutAlignment.UpperLeft;
    private FitToContent fit;

    public Padding Padding
    {
        get => padding;
        set => SetProperty(ref padding, value);
    }

    public LayoutAlignment ChildAlignment
    {
        get => childAlignment;
        set => SetProperty(ref childAlignment, value);
    }

    /// <summary>Resizes this object to its content plus padding on these axes; its centre stays where it is.</summary>
    public FitToContent Fit
    {
        get => fit;
        set => SetProperty(ref fit, value);
    }

    /// <summary>Forces the next check to arrange, for changes the layout cannot see (a child's scale, say).</summary>
    public void MarkDirty() => dirty = true;

    /// <summary>Arranges now when something changed since the last arrangement; true when it did.</summary>
    public bool ArrangeIfChanged()
    {
        ArrangeChildLayouts();
        var arranged = false;
        // A pass can resize children whose own layouts then change size again; a few passes settle it.
        for (var pass = 0; pass < MaxPasses && (dirty || HasChanged()); pass++)
        {
            dirty = false;
            CollectItems();
            Arrange(items);
            Remember();
            ArrangeChildLayouts();
            arranged = true;
        }
        return arranged;
    }

    protected internal override void LateUpdate() => ArrangeIfChanged();

    protected override void OnEnable() => dirty = true;

    protected internal override void OnCloned()
    {
        items = [];
        seenChildren = [];
        seenActive = [];
        seenSizes = [];
        seenCount = -1;
        dirty = true;
    }

    /// <summary>Positions (and where the layout says so, sizes) <paramref name="children"/>, the active children in order.</summary>
    protected abstract void Arrange(IReadOnlyList<GameObject> children);

    protected void SetProperty<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            dirty = true;
        }
    }

    /// <summary>Applies <see cref="Fit"/> for content of <paramref name="contentSize"/>.</summary>
    protected void FitOwnSize(Vector2 contentSize)
    {
        var size = GameObject.Size;
        if ((fit & FitToContent.Width) != 0)
        {
            size.X = contentSize.X + padding.Horizontal;
        }
        if ((fit & FitToContent.Height) != 0)
        {
            size.Y = contentSize.Y + padding.Vertical;
        }
        GameObject.Size = size;
    }

    /// <summary>The top-left corner and size of the padded rectangle, in this object's space.</summary>
    protected (Vector2 TopLeft, Vector2 Size) InnerRect()
    {
        var size = GameObject.Size;
        var topLeft = new Vector2(-size.X / 2f + padding.Left, -size.Y / 2f + padding.Top);
        return (topLeft, new Vector2(size.X - padding.Horizontal, size.Y - padding.Vertical));
    }

    /// <summary>Share of the free space placed before the content: 0, 0.5 or 1 across and down.</summary>
    protected Vector2 AlignmentFactor()
    {
        var index = (int)childAlignment;
        return new Vector2(index % 3 / 2f, index / 3 / 2f);
    }

    private static bool IsArranged(GameObject child) => child.ActiveSelf && !child.IsDestroyed;

    private void ArrangeChildLayouts()
    {
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (IsArranged(child) && child.GetComponent<LayoutGroup>() is { IsLive: true } layout)
            {
                layout.ArrangeIfChanged();
            }
        }
    }

    private bool HasChanged()
    {
        var children = GameObject.Children;
        if (children.Count != seenCount || GameObject.Size != seenOwnSize)
        {
            return true;
        }
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (child != seenChildren[i] || IsArranged(child) != seenActive[i] || child.Size != seenSizes[i])
            {
                return true;
            }
        }
        return false;
    }

    private void CollectItems()
    {
        items.Clear();
        var children = GameObject.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (IsArranged(children[i]))
            {
                items.Add(children[i]);
            }
        }
    }

    private void Remember()
    {
        var children = GameObject.Children;
        var count = children.Count;
        if (seenChildren.Length < count)
        {
            var capacity = Math.Max(count, seenChildren.Length * 2);
            seenChildren = new GameObject?[capacity];
            seenActive = new bool[capacity];
            seenSizes = new Vector2[capacity];
        }
        for (var i = 0; i < count; i++)
        {
            seenChildren[i] = children[i];
            seenActive[i] = IsArranged(children[i]);
            seenSizes[i] = children[i].Size;
        }
        Array.Clear(seenChildren, count, seenChildren.Length - count);
        seenCount = count;
        seenOwnSize = GameObject.Size;
    }
}
