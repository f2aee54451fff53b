/*
 * Packs a target value into a Vector4, wraps it in a Tween and hands that to the runner of the
 * object's game, which steps it from then on. No start value is given, so each tween reads it from
 * the object when it begins to play. Starting one does not stop another on the same property; the
 * one added later writes last in a frame.
 */
using System.Numerics;

namespace Tamblor.Engine;

/// <summary>Starting tweens on an object's properties.</summary>
public static class TweenExtensions
{
    public static Tween TweenLocalPosition(this GameObject obj, Vector2 to, float seconds) =>
        Start(obj, TweenKind.LocalPosition, new Vector4(to, 0, 0), seconds);

    public static Tween TweenWorldPosition(this GameObject obj, Vector2 to, float seconds) =>
        Start(obj, TweenKind.WorldPosition, new Vector4(to, 0, 0), seconds);

    public static Tween TweenScale(this GameObject obj, Vector3 to, float seconds) =>
        Start(obj, TweenKind.Scale, new Vector4(to, 0), seconds);

    public static Tween TweenScale(this GameObject obj, float to, float seconds) => obj.TweenScale(new Vector3(to), seconds);

    /// <summary>Rotates to an absolute angle in degrees, counter-clockwise positive.</summary>
    public static Tween TweenRotation(this GameObject obj, float degrees, float seconds) =>
        Start(obj, TweenKind.Rotation, new Vector4(degrees, 0, 0, 0), seconds);

    /// <summary>
    /// Moves the tint's own alpha channel too; TweenAlpha drives the separate Alpha property.
    /// </summary>
    public static Tween TweenTint(this GameObject obj, Color to, float seconds) =>
        Start(obj, TweenKind.Tint, Tween.ToVector(to), seconds);

    public static Tween TweenAlpha(this GameObject obj, float to, float seconds) =>
        Start(obj, TweenKind.Alpha, new Vector4(to, 0, 0, 0), seconds);

    /// <summary>Kills every tween of this object where it stands.</summary>
    public static void KillTweens(this GameObject obj) => obj.Game.Tweens.KillOwnedBy(obj);

    /// <summary>
    /// A tween still waiting out its delay counts; a killed one does not.
    /// </summary>
    public static bool IsTweening(this GameObject obj) => obj.Game.Tweens.IsTweening(obj);

    private static Tween Start(GameObject obj, TweenKind kind, Vector4 to, float seconds) =>
        obj.Game.Tweens.Add(new Tween(obj, kind, to, seconds));
}
