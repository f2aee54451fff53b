/*
 * Stores a four-float value in the property its kind selects. Tweens and clip tracks compute in
 * Vector4 whatever the property's type, so this is where unused components are dropped and colours
 * become bytes.
 */
using System.Numerics;

namespace Tamblor.Engine;

/// <summary>Writes an animated value to an object's property; shared by tweens and animation clips.</summary>
internal static class PropertyWriter
{
    public static void Write(GameObject target, TweenKind kind, Vector4 v)
    {
        // TweenKind.Value has no case here; Tween.Apply sends it to the setter instead.
        switch (kind)
        {
            case TweenKind.LocalPosition:
                target.LocalPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.WorldPosition:
                target.WorldPosition = new Vector2(v.X, v.Y);
                break;
            case TweenKind.Scale:
                target.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case TweenKind.Rotation:
                target.Rotation = v.X;
                break;
            case TweenKind.Tint:
                target.Tint = ToColor(v);
                break;
            case TweenKind.Alpha:
                target.Alpha = v.X;
                break;
        }
    }

    private static Color ToColor(Vector4 v) => new(ToByte(v.X), ToByte(v.Y), ToByte(v.Z), ToByte(v.W));

    /// <summary>
    /// Clamping keeps an overshooting curve from wrapping in the cast: 262.4 becomes 255, -3.2
    /// becomes 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
