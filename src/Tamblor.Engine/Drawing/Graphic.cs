using System.Numerics;

namespace Tamblor.Engine;

/// <summary>A component that draws. Its colour is multiplied by the tint and alpha of its object and ancestors.</summary>
public abstract class Graphic : Component, IPointerTarget
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether this graphic catches the pointer (and so blocks what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public bool BlocksPointer => RaycastTarget;

    /// <summary>Adds this graphic's primitives; <paramref name="world"/> maps the object's centred space to the canvas.</summary>
    protected internal abstract void Draw(DrawList list, in Matrix3x2 world, Color tint);
}
