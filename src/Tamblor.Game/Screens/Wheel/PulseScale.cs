using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Wheel;

/// <summary>A gentle breathing of its object's size, to draw the eye to a free spin that is ready.</summary>
public sealed class PulseScale : Component
{
    protected override void OnEnable() =>
        GameObject.TweenScale(new Vector3(1.06f, 1.06f, 1f), 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.PingPong);

    protected override void OnDisable()
    {
        GameObject.KillTweens();
        GameObject.LocalScale = Vector3.One;
    }
}
