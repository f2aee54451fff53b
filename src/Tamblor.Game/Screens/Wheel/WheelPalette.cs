/*
 * Holds the fixed colours that the window builder, the disc painter, the menu icon, the bulbs and
 * the coin-change label draw with.
 */
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>Colours of the fortune wheel: bright sector colours in turn, a gold rim with bulbs, a red pointer.</summary>
public static class WheelPalette
{
    /// <summary>
    /// WheelDiscTexture takes these by index and starts again after the last, so a ninth sector
    /// gets the first colour. WheelIcon draws one slice per entry at a fixed 45 degrees, so the
    /// length must stay 8 for its slices to close the circle.
    /// </summary>
    public static readonly Color[] Sectors =
    [
        new(239, 68, 68),
        new(251, 146, 20),
        new(250, 204, 21),
        new(34, 197, 94),
        new(6, 182, 212),
        new(59, 130, 246),
        new(139, 92, 246),
        new(236, 72, 153),
    ];

    public static readonly Color Rim = new(255, 196, 40);
    public static readonly Color RimEdge = new(176, 110, 10);
    public static readonly Color RimInner = new(74, 30, 120);
    public static readonly Color BulbOn = new(255, 250, 220);
    public static readonly Color BulbOff = new(200, 120, 20);
    public static readonly Color Pointer = new(229, 28, 35);
    public static readonly Color PointerEdge = new(255, 255, 255);
    public static readonly Color LabelShadow = new(0, 0, 0, 110);
    public static readonly Color FreeButton = new(34, 170, 80);
    public static readonly Color PaidButton = new(249, 115, 22);
    public static readonly Color Gain = new(120, 240, 140);
    public static readonly Color Loss = new(255, 120, 120);
}
