/*
 * Gives its object press feedback and clicks. Pointer down shrinks the object, pointer up or
 * disabling brings it back to its resting scale, and a click plays the sound and raises OnClick.
 * Press and release share isPressed and restingScale, so a release without a press does nothing.
 */
using System.Numerics;

namespace Tamblor.Engine.UI;

/// <summary>A tappable control: it shrinks a little while pressed and raises <see cref="OnClick"/> when released over it.</summary>
public sealed class Button : Component, IPointerTarget, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private const float PressedScale = 0.93f;
    private static readonly Color DisabledTint = new(150, 150, 150, 200);

    private bool interactable = true;
    private Vector3 restingScale = Vector3.One;
    private bool isPressed;
    private Color enabledTint = Color.White;
    private Tween? releaseTween;

    public event Action? OnClick;

    /// <summary>A non-interactable button is drawn greyed and ignores taps, but still blocks what lies below.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            // Without this check, disabling twice would save the grey as the enabled tint.
            if (interactable == value)
            {
                return;
            }
            interactable = value;
            if (!value)
            {
                enabledTint = GameObject.Tint;
                GameObject.Tint = DisabledTint;
                Release();
            }
            else
            {
                GameObject.Tint = enabledTint;
            }
        }
    }

    /// <summary>Played on every accepted tap.</summary>
    public SoundClip? ClickSound { get; set; }

    public bool IsPressed => isPressed;

    public bool BlocksPointer => true;

    /// <summary>Clicks the button as a tap would, when it is interactable.</summary>
    public void Click()
    {
        if (!interactable || !IsLive)
        {
            return;
        }
        if (ClickSound is not null)
        {
            Game.Audio.Play(ClickSound);
        }
        OnClick?.Invoke();
    }

    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (!interactable || isPressed)
        {
            return;
        }
        isPressed = true;
        if (releaseTween is { IsKilled: false })
        {
            // Finishes a running release first, so that the resting scale is read at full size.
            // Read halfway, at 0.95 say, it would leave the button smaller after each quick tap.
            releaseTween.Kill(complete: true);
        }
        restingScale = GameObject.LocalScale;
        // Relative to the resting scale: 2 becomes 1.86.
        GameObject.LocalScale = restingScale * PressedScale;
    }

    public void OnPointerUp(Vector2 canvasPoint) => Release();

    public void OnPointerClick(Vector2 canvasPoint) => Click();

    protected override void OnDisable() => Release();

    protected internal override void OnCloned()
    {
        // Drops what belongs to the source button, so a press on the clone cannot complete the
        // source's release tween.
        OnClick = null;
        isPressed = false;
        releaseTween = null;
    }

    private void Release()
    {
        if (!isPressed)
        {
            return;
        }
        // Cleared first, so a press is released once although pointer up, OnDisable and
        // Interactable all lead here.
        isPressed = false;
        if (GameObject.ActiveInHierarchy)
        {
            // Runs on unscaled time, so the button also springs back while the time scale is zero.
            releaseTween = GameObject.TweenScale(restingScale, 0.08f).SetEase(Ease.OutBack).SetIgnoreTimeScale();
        }
        else
        {
            GameObject.LocalScale = restingScale;
        }
    }
}
