using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Screens.Settings;

/// <summary>Keeps a switch's knob on the side of its state: it slides on a change and sits still when the switch is shown.</summary>
public sealed class SwitchKnob : Component
{
    public const float SlideSeconds = 0.12f;

    public GameObject? knob;
    public float travel;

    private Toggle? toggle;

    protected override void OnEnable()
    {
        toggle ??= GameObject.GetComponent<Toggle>();
        if (toggle is null || knob is null)
        {
            return;
        }
        toggle.OnValueChanged += Slide;
        knob.KillTweens();
        knob.LocalPosition = Rest(toggle.IsOn);
    }

    protected override void LateUpdate()
    {
        // A state set without notification (the window showing the stored flags) moves the knob too.
        if (toggle is not null && knob is not null && !knob.IsTweening() && knob.LocalPosition != Rest(toggle.IsOn))
        {
            knob.LocalPosition = Rest(toggle.IsOn);
        }
    }

    protected override void OnDisable()
    {
        if (toggle is not null)
        {
            toggle.OnValueChanged -= Slide;
        }
    }

    private void Slide(bool on)
    {
        if (knob is null)
        {
            return;
        }
        knob.KillTweens();
        knob.TweenLocalPosition(Rest(on), SlideSeconds).SetEase(Ease.OutQuad);
    }

    private Vector2 Rest(bool on) => new(on ? travel : -travel, 0f);
}
