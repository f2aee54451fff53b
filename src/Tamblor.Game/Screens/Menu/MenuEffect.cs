using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Screens.Menu;

/// <summary>Starts its element's looping "Menu_Effect" after a random wait of up to a second, at a random speed, so a row of them never moves in step.</summary>
public sealed class MenuEffect : Component
{
    public const string State = "Menu_Effect";

    protected override void Start()
    {
        if (GameObject.GetComponent<Animator>() is not { } animator || !animator.HasState(State))
        {
            return;
        }
        var random = Game.Random;
        var wait = random.Range(0f, 1f);
        animator.Speed = random.Range(0.1f, 0.3f);
        Invoke(() => animator.Play(State), wait);
    }

    /// <summary>The gentle breathing the menu's entries use: a slow grow and shrink, looped.</summary>
    public static AnimationClip Breathing() =>
        new AnimationClip(1f, loop: true)
            .AddScaleKey(0f, 1f)
            .AddScaleKey(0.5f, 1.06f, Ease.InOutSine)
            .AddScaleKey(1f, 1f, Ease.InOutSine);
}
