using System.Numerics;

namespace Tamblor.Engine.UI;

/// <summary>
/// A viewport, its object's rectangle, that clips and scrolls a <see cref="Content"/> child by drag and wheel,
/// never past the content's edges, gliding on after a flick. At offset zero the content's top-left corner sits
/// at the viewport's. A drag that moves past the input threshold cancels the tap on a button inside;
/// a plain tap reaches the button.
/// </summary>
public sealed class ScrollView : Component, IClipsChildren, IDragHandler, IPointerTarget
{
    private const float StopSpeed = 1f;

    private Vector2 offset;
    private Vector2 lastOffset;
    private Vector2 velocity;
    private bool dragging;
    private bool draggedThisFrame;
    private Vector2 reported;

    /// <summary>Raised with <see cref="ScrollOffset"/> when it changes, once a frame at most.</summary>
    public event Action<Vector2>? OnValueChanged;

    /// <summary>The scrolled child; its size is what can be scrolled.</summary>
    public GameObject? Content { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Horizontal { get; set; }

    /// <summary>Keep moving after a flick, slowing by <see cref="DecelerationRate"/>.</summary>
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float WheelStep { get; set; } = 90f;

    public bool IsDragging => dragging;

    public Vector2 Velocity => velocity;

    /// <summary>How far the content is scrolled right and down, from (0, 0) to <see cref="MaxOffset"/>.</summary>
    public Vector2 ScrollOffset
    {
        get => offset;
        set
        {
            velocity = Vector2.Zero;
            offset = Clamp(value);
            PlaceContent();
        }
    }

    /// <summary>The largest offset on each axis: how much of the content is outside the viewport. Brings the content's layout up to date first.</summary>
    public Vector2 MaxOffset
    {
        get
        {
            if (Content is null)
            {
                return Vector2.Zero;
            }
            if (Content.GetComponent<LayoutGroup>() is { IsLive: true } layout)
            {
                layout.ArrangeIfChanged();
            }
            var max = Vector2.Max(Vector2.Zero, Content.Size - GameObject.Size);
            return new Vector2(Horizontal ? max.X : 0f, Vertical ? max.Y : 0f);
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get => Normalized(offset.X, MaxOffset.X, atZero: 0f);
        set => ScrollOffset = offset with { X = Math.Clamp(value, 0f, 1f) * MaxOffset.X };
    }

    /// <summary>1 at the top, 0 at the bottom, as scroll bars read.</summary>
    public float VerticalNormalizedPosition
    {
        get => Normalized(offset.Y, MaxOffset.Y, atZero: 1f, invert: true);
        set => ScrollOffset = offset with { Y = (1f - Math.Clamp(value, 0f, 1f)) * MaxOffset.Y };
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            var max = MaxOffset;
            ScrollOffset = new Vector2(Math.Clamp(value.X, 0f, 1f) * max.X, (1f - Math.Clamp(value.Y, 0f, 1f)) * max.Y);
        }
    }

    public bool BlocksPointer => true;

    public void ScrollToTop() => ScrollOffset = offset with { Y = 0f };

    public void ScrollToBottom() => ScrollOffset = offset with { Y = float.MaxValue };

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnDrag(Vector2 canvasDelta)
    {
        dragging = true;
        draggedThisFrame = true;
        offset = Clamp(offset - Axes(canvasDelta));
        PlaceContent();
    }

    public void OnEndDrag() => dragging = false;

    /// <summary>Positive amounts (the wheel rolled away from the player) scroll towards the top, or the left when only horizontal.</summary>
    public void OnScroll(float amount)
    {
        velocity = Vector2.Zero;
        var step = amount * WheelStep;
        offset = Clamp(offset - (Vertical ? new Vector2(0f, step) : new Vector2(step, 0f)));
        PlaceContent();
    }

    protected internal override void Update()
    {
        // Touching the viewport stops a glide, as a finger on a moving list does.
        var input = Game.Input;
        if (input.IsPointerDown && !dragging && GameObject.ContainsWorldPoint(input.PointerPosition))
        {
            velocity = Vector2.Zero;
        }
    }

    protected internal override void LateUpdate()
    {
        var dt = Time.UnscaledDeltaTime;
        if (dragging || draggedThisFrame)
        {
            if (dt > 0f)
            {
                velocity = Vector2.Lerp(velocity, (offset - lastOffset) / dt, MathF.Min(1f, dt * 10f));
            }
        }
        else if (Inertia && velocity != Vector2.Zero && dt > 0f)
        {
            velocity *= MathF.Pow(DecelerationRate, dt);
            offset += velocity * dt;
        }
        else if (!Inertia)
        {
            velocity = Vector2.Zero;
        }
        draggedThisFrame = false;
        var clamped = Clamp(offset);
        if (clamped.X != offset.X || MathF.Abs(velocity.X) < StopSpeed)
        {
            velocity.X = 0f;
        }
        if (clamped.Y != offset.Y || MathF.Abs(velocity.Y) < StopSpeed)
        {
            velocity.Y = 0f;
        }
        offset = clamped;
        lastOffset = offset;
        PlaceContent();
        if (reported != offset)
        {
            reported = offset;
            OnValueChanged?.Invoke(offset);
        }
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void OnCloned() => OnValueChanged = null;

    private static float Normalized(float value, float max, float atZero, bool invert = false)
    {
        if (max <= 0f)
        {
            return atZero;
        }
        var t = value / max;
        return invert ? 1f - t : t;
    }

    private Vector2 Axes(Vector2 v) => new(Horizontal ? v.X : 0f, Vertical ? v.Y : 0f);

    private Vector2 Clamp(Vector2 value) => Vector2.Clamp(Axes(value), Vector2.Zero, MaxOffset);

    /// <summary>Puts the content's top-left corner at the viewport's, less the offset, on each scrolling axis.</summary>
    private void PlaceContent()
    {
        if (Content is null)
        {
            return;
        }
        var viewport = GameObject.Size;
        var size = Content.Size;
        var position = Content.LocalPosition;
        if (Horizontal)
        {
            position.X = (size.X - viewport.X) / 2f - offset.X;
        }
        if (Vertical)
        {
            position.Y = (size.Y - viewport.Y) / 2f - offset.Y;
        }
        Content.LocalPosition = position;
    }
}
