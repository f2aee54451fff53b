using System.Collections;
using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Wheel;

/// <summary>
/// The menu's wheel icon that opens the wheel: it turns, bobs up and down, its coins stretch, and every second it
/// gives a short shake, all endlessly.
/// </summary>
public sealed class WheelAnimations : Component
{
    /// <summary>The turning wheel picture.</summary>
    public GameObject? Wheel;

    /// <summary>The coins in front of it.</summary>
    public GameObject? Coins;

    /// <summary>How high the icon rises above where it rests.</summary>
    public float BobHeight = 75f;

    public float ShakeDistance = 10f;

    // The waits are kept: the icon stays on the menu, and a new one each second would be garbage for nothing.
    private static readonly WaitForSeconds StartDelay = new(0.125f);
    private static readonly WaitForSeconds ShakePause = new(0.75f);

    private Vector2 rest;
    private float bob;
    private float shake;

    protected override void Start()
    {
        rest = GameObject.LocalPosition;
        Wheel?.TweenRotation(-720f, 1f).SetEase(Ease.OutSine).SetLoops(-1);
        Tween.Value(GameObject, 0f, BobHeight, 0.5f, value => bob = value).SetLoops(-1, LoopType.PingPong);
        Coins?.TweenScale(new Vector3(1f, 1.1f, 1f), 0.5f).SetLoops(-1, LoopType.PingPong);
        StartCoroutine(Shake());
    }

    protected override void LateUpdate() => GameObject.LocalPosition = rest + new Vector2(shake, -bob);

    private IEnumerator Shake()
    {
        yield return StartDelay;
        while (true)
        {
            shake = 0f;
            yield return ShakePause;
            for (var elapsed = 0f; elapsed < 0.25f; elapsed += Time.DeltaTime)
            {
                // Three swings that die away within the quarter second.
                var fade = 1f - elapsed / 0.25f;
                shake = ShakeDistance * fade * MathF.Sin(elapsed / 0.25f * 6f * MathF.PI);
                yield return null;
            }
        }
    }
}
