using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Ads;

/// <summary>A gentle float and sway for an advert's picture, in real time so a paused game clock does not freeze it.</summary>
public sealed class AdMotion : Component
{
    public float bob = 18f;
    public float sway = 4f;
    public float spin;
    public float period = 2.4f;

    private Vector2 home;
    private float time;

    protected override void Start() => home = GameObject.LocalPosition;

    protected override void Update()
    {
        time += Time.UnscaledDeltaTime;
        var phase = MathF.Sin(time * MathF.Tau / period);
        GameObject.LocalPosition = home + new Vector2(0f, phase * bob);
        GameObject.Rotation = spin != 0f ? (GameObject.Rotation + spin * Time.UnscaledDeltaTime) % 360f : phase * sway;
    }
}
