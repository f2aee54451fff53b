using System.Numerics;

namespace Tamblor.Engine.UI;

public enum ShapeKind
{
    Rectangle,
    RoundedRectangle,
    Circle,
    Ring,
    Polygon,
    Texture,
}

/// <summary>Draws a shape or a texture filling its object's rectangle.</summary>
public sealed class Image : Graphic
{
    public ShapeKind Shape { get; set; } = ShapeKind.Rectangle;

    /// <summary>Draw only the outline, <see cref="LineWidth"/> wide.</summary>
    public bool Outline { get; set; }

    public float LineWidth { get; set; } = 4f;

    public float CornerRadius { get; set; } = 24f;

    /// <summary>Width of a ring's band.</summary>
    public float RingThickness { get; set; } = 12f;

    /// <summary>Corners of a regular polygon, the first pointing up.</summary>
    public int Sides { get; set; } = 6;

    public Texture? Texture { get; set; }

    /// <summary>Share of the shape shown, 0..1, for countdowns and progress bars.</summary>
    public float FillAmount { get; set; } = 1f;

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    protected internal override void Draw(DrawList list, in Matrix3x2 world, Color tint)
    {
        var color = Color.Multiply(tint);
        if (color.A == 0 || (FillMethod != FillMethod.None && FillAmount <= 0f))
        {
            return;
        }
        ref var cmd = ref list.Add(Shape switch
        {
            ShapeKind.RoundedRectangle => DrawKind.RoundedRectangle,
            ShapeKind.Circle => DrawKind.Circle,
            ShapeKind.Ring => DrawKind.Ring,
            ShapeKind.Polygon => DrawKind.Polygon,
            ShapeKind.Texture when Texture is not null => DrawKind.Texture,
            _ => DrawKind.Rectangle,
        });
        cmd.Transform = world;
        cmd.Size = GameObject.Size;
        cmd.Color = color;
        cmd.Outline = Outline;
        cmd.LineWidth = Shape == ShapeKind.Ring ? RingThickness : LineWidth;
        cmd.CornerRadius = CornerRadius;
        cmd.Sides = Sides;
        cmd.Texture = Texture;
        cmd.Fill = Math.Clamp(FillAmount, 0f, 1f);
        cmd.FillMethod = FillMethod;
    }
}
