using System.Numerics;

namespace Tamblor.Engine;

public enum DrawKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Polygon,
    Texture,
    Text,
    PushClip,
    PopClip,

    /// <summary>
    /// A <see cref="StaticLayer"/>'s subtree: the next <c>GroupLength</c> commands. Hosts that cache draw the
    /// layer's picture and skip them; others draw them as usual.
    /// </summary>
    CachedGroup,
}

public enum FillMethod
{
    /// <summary>The shape shows whole.</summary>
    None,

    /// <summary>A pie of <c>Fill</c> × 360° clockwise from the top, for countdown rings.</summary>
    Radial,

    /// <summary>The left <c>Fill</c> share of the shape, for progress bars.</summary>
    Horizontal,
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One primitive for the host to draw. <see cref="Transform"/> maps the primitive's own space, centred on its
/// rectangle of <see cref="Size"/>, to canvas space.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public Vector2 Size;
    public Color Color;
    public bool Outline;
    public float LineWidth;
    public float CornerRadius;
    public int Sides;
    public float Fill;
    public FillMethod FillMethod;
    public Texture? Texture;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlign Align;

    /// <summary>For clips: the axis-aligned canvas rectangle (x, y, width, height).</summary>
    public Vector4 ClipRect;

    /// <summary>For cached groups: the layer, whose id and version key a host's cached picture.</summary>
    public StaticLayer? Layer;

    /// <summary>For cached groups: how many of the following commands belong to the group.</summary>
    public int GroupLength;
}
