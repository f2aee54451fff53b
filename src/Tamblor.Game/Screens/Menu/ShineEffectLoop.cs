using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Menu;

/// <summary>Sweeps a shine across its element from one side to the other in <see cref="duration"/> seconds, every <see cref="delay"/> seconds, while shown.</summary>
public sealed class ShineEffectLoop : Component
{
    public float duration = 1f;
    public float delay = 5f;

    /// <summary>The shine, a child of the element, moved from its left edge to its right.</summary>
    public GameObject? shine;

    private float time;

    protected override void OnEnable() => time = 0f;

    protected override void Update()
    {
        if (shine is null)
        {
            return;
        }
        time = (time + Time.UnscaledDeltaTime) % Math.Max(delay, duration);
        var width = GameObject.Size.X + shine.Size.X;
        var progress = Math.Min(1f, time / duration);
        shine.SetActive(time < duration);
        shine.LocalPosition = new Vector2(-width / 2f + progress * width, shine.LocalPosition.Y);
    }
}
