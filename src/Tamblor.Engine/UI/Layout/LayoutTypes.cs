namespace Tamblor.Engine.UI;

/// <summary>Where a layout places its children inside its padded rectangle when they leave room.</summary>
public enum LayoutAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Which sides of its own rectangle a layout resizes to hold its children exactly.</summary>
[Flags]
public enum FitToContent
{
    None = 0,
    Width = 1,
    Height = 2,
    Both = Width | Height,
}

public enum LayoutAxis
{
    Horizontal,
    Vertical,
}

/// <summary>Space kept clear inside a layout's rectangle, in canvas units.</summary>
public readonly record struct Padding(float Left, float Top, float Right, float Bottom)
{
    public Padding(float all)
        : this(all, all, all, all)
    {
    }

    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
