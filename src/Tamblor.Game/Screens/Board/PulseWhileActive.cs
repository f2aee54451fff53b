/*
 * Runs an endless ping-pong scale tween, move tween or both on its object from OnEnable until
 * OnDisable kills them. Both methods return the object to its rest position and unit scale, and
 * the fields are read only on enabling.
 */
using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Board;

/// <summary>A gentle scale or bob loop that runs only while its object is shown, so hidden markers cost nothing per frame.</summary>
public sealed class PulseWhileActive : Component
{
    public float Scale = 1f;
    public Vector2 Offset;
    public float Seconds = 0.4f;

    private Vector2 restPosition;
    private bool rested;

    protected override void OnEnable()
    {
        // Recorded on the first enable only, so moving the object later is undone at the next
        // enable.
        if (!rested)
        {
            restPosition = GameObject.LocalPosition;
            rested = true;
        }
        GameObject.LocalPosition = restPosition;
        GameObject.LocalScale = Vector3.One;
        if (Scale != 1f)
        {
            GameObject.TweenScale(Scale, Seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        }
        if (Offset != Vector2.Zero)
        {
            GameObject.TweenLocalPosition(restPosition + Offset, Seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);
        }
    }

    protected override void OnDisable()
    {
        GameObject.KillTweens();
        GameObject.LocalPosition = restPosition;
        GameObject.LocalScale = Vector3.One;
    }
}
