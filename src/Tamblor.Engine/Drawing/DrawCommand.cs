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
public struct DrawCommand : IEquatable<DrawCommand>
{
    public DrawKind Kind { get; set; }
    public Matrix3x2 Transform { get; set; }
    public Vector2 Size { get; set; }
    public Color Color { get; set; }
    public bool Outline { get; set; }
    public float LineWidth { get; set; }
    public float CornerRadius { get; set; }
    public int Sides { get; set; }
    public float Fill { get; set; }
    public FillMethod FillMethod { get; set; }
    public Texture? Texture { get; set; }
    public string? Text { get; set; }
    public float FontSize { get; set; }
    public bool Bold { get; set; }
    public TextAlign Align { get; set; }

    /// <summary>For clips: the axis-aligned canvas rectangle (x, y, width, height).</summary>
    public Vector4 ClipRect { get; set; }

    /// <summary>For cached groups: the layer, whose id and version key a host's cached picture.</summary>
    public StaticLayer? Layer { get; set; }

    /// <summary>For cached groups: how many of the following commands belong to the group.</summary>
    public int GroupLength { get; set; }

    public static bool operator ==(DrawCommand left, DrawCommand right) => left.Equals(right);

    public static bool operator !=(DrawCommand left, DrawCommand right) => !left.Equals(right);

    public readonly bool Equals(DrawCommand other) =>
        Kind == other.Kind
        && Transform == other.Transform
        && Size == other.Size
        && Color == other.Color
        && Outline == other.Outline
        && LineWidth == other.LineWidth
        && CornerRadius == other.CornerRadius
        && Sides == other.Sides
        && Fill == other.Fill
        && FillMethod == other.FillMethod
        && ReferenceEquals(Texture, other.Texture)
        && string.Equals(Text, other.Text, StringComparison.Ordinal)
        && FontSize == other.FontSize
        && Bold == other.Bold
        && Align == other.Align
        && ClipRect == other.ClipRect
        && ReferenceEquals(Layer, other.Layer)
        && GroupLength == other.GroupLength;

    public override readonly bool Equals(object? obj) => obj is DrawCommand other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Kind, Transform, Size, Color, Text, Texture, Layer, GroupLength);
}
