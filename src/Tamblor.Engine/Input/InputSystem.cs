/*
 * Turns queued pointer, scroll, text and key events into calls on components of the object tree.
 * The Queue methods only record events; Dispatch later replays them in order through Handle, which
 * routes pointer events by hit test and parent walk, and text and keys to the focused target. A
 * press picks one object for the tap and one for a drag, and later moves and the release act on
 * those held references. ForgetDestroyed clears held references to destroyed objects.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tamblor.Engine;

/// <summary>
/// Pointer and keyboard input of one instance, in canvas coordinates. The host queues raw events; they are
/// dispatched at the start of the next frame. A tap goes to the topmost active target under the pointer
/// in draw order; typed text goes to the focused input; Escape is the back key.
/// </summary>
public sealed class InputSystem
{
    /// <summary>
    /// Distance in canvas units from the press at which a tap turns into a drag; exactly 12 already
    /// drags.
    /// </summary>
    private const float DragThreshold = 12f;

    private readonly GameInstance game;
    private readonly List<InputEvent> queued = [];
    /// <summary>
    /// The batch being replayed. Handlers may queue more events meanwhile without changing the list
    /// under enumeration; those wait for the next Dispatch.
    /// </summary>
    private readonly List<InputEvent> dispatching = [];
    private readonly List<Key> keysDown = [];
    private GameObject? pressed;
    private GameObject? dragging;
    /// <summary>
    /// Starts as the press position, then follows the pointer once a drag runs, so each delta
    /// covers only the newest step.
    /// </summary>
    private Vector2 pressPoint;
    private bool dragStarted;

    internal InputSystem(GameInstance game) => this.game = game;

    public Vector2 PointerPosition { get; private set; }

    public bool IsPointerDown { get; private set; }

    public IKeyboardFocusable? Focused { get; private set; }

    /// <summary>Raised when the back key (Escape) is pressed.</summary>
    public event Action? BackPressed;

    /// <summary>True in the frame a key went down.</summary>
    public bool GetKeyDown(Key key) => keysDown.Contains(key);

    public void QueuePointerDown(Vector2 canvasPoint) => Queue(new InputEvent(InputEventKind.Down, canvasPoint, 0f, '\0', Key.None));

    public void QueuePointerUp(Vector2 canvasPoint) => Queue(new InputEvent(InputEventKind.Up, canvasPoint, 0f, '\0', Key.None));

    public void QueuePointerMove(Vector2 canvasPoint) => Queue(new InputEvent(InputEventKind.Move, canvasPoint, 0f, '\0', Key.None));

    public void QueueScroll(Vector2 canvasPoint, float amount) => Queue(new InputEvent(InputEventKind.Scroll, canvasPoint, amount, '\0', Key.None));

    public void QueueText(char character) => Queue(new InputEvent(InputEventKind.Text, default, 0f, character, Key.None));

    public void QueueKey(Key key) => Queue(new InputEvent(InputEventKind.Key, default, 0f, '\0', key));

    /// <summary>Queues a full tap (down and up) at a canvas point.</summary>
    public void QueueTap(Vector2 canvasPoint)
    {
        QueuePointerDown(canvasPoint);
        QueuePointerUp(canvasPoint);
    }

    /// <summary>
    /// Focused changes before either callback, so OnBlur already sees the new target. Null clears
    /// the focus; refocusing the current target calls nothing.
    /// </summary>
    public void Focus(IKeyboardFocusable? target)
    {
        if (Focused == target)
        {
            return;
        }
        var previous = Focused;
        Focused = target;
        previous?.OnBlur();
        target?.OnFocus();
    }

    /// <summary>The topmost active object under a canvas point that catches the pointer.</summary>
    public GameObject? HitTest(Vector2 canvasPoint)
    {
        var roots = game.Objects.Roots;
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            if (HitTest(roots[i], canvasPoint) is { } hit)
            {
                return hit;
            }
        }
        return null;
    }

    internal bool HasQueued => queued.Count > 0;

    /// <summary>
    /// Key state is cleared even when nothing is queued, so GetKeyDown holds only until the next
    /// Dispatch. Exceptions are caught per event, so a failing handler does not lose the rest of
    /// the batch.
    /// </summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The loop's isolation boundary: a failing game callback is logged and the frame goes on.")]
    internal void Dispatch()
    {
        keysDown.Clear();
        if (queued.Count == 0)
        {
            return;
        }
        dispatching.AddRange(queued);
        queued.Clear();
        foreach (var e in dispatching)
        {
            try
            {
                Handle(e);
            }
            catch (Exception ex)
            {
                game.Log.Error($"Input handler failed: {ex}");
            }
        }
        dispatching.Clear();
    }

    /// <summary>
    /// A destroyed focus is dropped without an OnBlur call.
    /// </summary>
    internal void ForgetDestroyed()
    {
        if (pressed?.IsDestroyed == true)
        {
            pressed = null;
        }
        if (dragging?.IsDestroyed == true)
        {
            dragging = null;
        }
        if (Focused is Component { IsDestroyed: true })
        {
            Focused = null;
        }
    }

    private void Queue(InputEvent e) => queued.Add(e);

    private void Handle(InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Down:
                PointerPosition = e.Point;
                OnDown(e.Point);
                break;
            case InputEventKind.Move:
                PointerPosition = e.Point;
                OnMove(e.Point);
                break;
            case InputEventKind.Up:
                PointerPosition = e.Point;
                OnUp(e.Point);
                break;
            case InputEventKind.Scroll:
                // Scrolling needs no press: it goes to the nearest object with a live drag
                // handler, at or above the one hit.
                if (FindUp<IDragHandler>(HitTest(e.Point)) is { } scroller)
                {
                    scroller.OnScroll(e.Amount);
                }
                break;
            case InputEventKind.Text:
                Focused?.OnText(e.Character);
                break;
            case InputEventKind.Key:
                OnKey(e.Key);
                break;
        }
    }

    private void OnDown(Vector2 point)
    {
        IsPointerDown = true;
        pressPoint = point;
        dragStarted = false;
        var hit = HitTest(point);
        // A click handler anywhere up the chain wins over a nearer object that only handles
        // presses.
        pressed = FindUpObject<IPointerClickHandler>(hit) ?? FindUpObject<IPointerDownHandler>(hit);
        dragging = FindUpObject<IDragHandler>(hit);
        // Pressing where no live focusable is found passes null and so blurs the current focus.
        Focus(FindUp<IKeyboardFocusable>(hit));
        if (pressed is not null)
        {
            foreach (var c in pressed.ComponentList)
            {
                (c as IPointerDownHandler)?.OnPointerDown(point);
            }
        }
    }

    private void OnMove(Vector2 point)
    {
        if (!IsPointerDown || dragging is null)
        {
            return;
        }
        // With a press at (100, 100), a move to (100, 108) is 8 units away and ignored; a move to
        // (100, 115) starts the drag with delta (0, 15), and a further move to (100, 118) gives
        // (0, 3).
        if (!dragStarted && Vector2.Distance(point, pressPoint) < DragThreshold)
        {
            return;
        }
        if (!dragStarted)
        {
            dragStarted = true;
            // The pressed object gets its pointer-up now and is forgotten, so the final release
            // cannot also click it.
            ReleasePressed(point);
            pressed = null;
        }
        var delta = point - pressPoint;
        pressPoint = point;
        dragging.GetComponent<IDragHandler>()?.OnDrag(delta);
    }

    private void OnUp(Vector2 point)
    {
        IsPointerDown = false;
        if (dragStarted)
        {
            dragging?.GetComponent<IDragHandler>()?.OnEndDrag();
        }
        var target = pressed;
        pressed = null;
        dragging = null;
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        ReleasePressed(point, target);
        // A click needs the release to land on the target or a descendant. The hit test runs after
        // OnPointerUp, so changes made there count.
        if (!target.ActiveInHierarchy || !IsWithin(HitTest(point), target))
        {
            return;
        }
        foreach (var c in target.ComponentList)
        {
            // Checked per component, because an earlier callback may have disabled this one.
            if (c is IPointerClickHandler click && c.IsLive)
            {
                click.OnPointerClick(point);
            }
        }
    }

    private void ReleasePressed(Vector2 point, GameObject? target = null)
    {
        target ??= pressed;
        if (target is null)
        {
            return;
        }
        foreach (var c in target.ComponentList)
        {
            (c as IPointerUpHandler)?.OnPointerUp(point);
        }
    }

    private void OnKey(Key key)
    {
        // Recorded first, so BackPressed subscribers already see the key through GetKeyDown.
        // Escape is not passed on to the focused target.
        keysDown.Add(key);
        if (key == Key.Escape)
        {
            BackPressed?.Invoke();
            return;
        }
        Focused?.OnKey(key);
    }

    private static GameObject? HitTest(GameObject obj, Vector2 point)
    {
        // ActiveSelf is enough here: the walk starts at the roots and skips the whole subtree of
        // an inactive object.
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return null;
        }
        var clips = obj.GetComponent<IClipsChildren>() is not null;
        // Without a clipping component, children are tested even when the point lies outside this
        // object's rectangle. They take precedence over the object itself.
        if (!clips || obj.ContainsWorldPoint(point))
        {
            for (var i = obj.ChildCount - 1; i >= 0; i--)
            {
                if (HitTest(obj.GetChild(i), point) is { } hit)
                {
                    return hit;
                }
            }
        }
        foreach (var c in obj.ComponentList)
        {
            if (c is IPointerTarget { BlocksPointer: true } && c.IsLive && obj.ContainsWorldPoint(point))
            {
                return obj;
            }
        }
        return null;
    }

    private static T? FindUp<T>(GameObject? start) where T : class =>
        FindUpObject<T>(start)?.GetComponent<T>();

    private static GameObject? FindUpObject<T>(GameObject? start) where T : class
    {
        for (var o = start; o is not null; o = o.Parent)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is T && c.IsLive)
                {
                    return o;
                }
            }
        }
        return null;
    }

    private static bool IsWithin(GameObject? hit, GameObject ancestor)
    {
        for (var o = hit; o is not null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    private enum InputEventKind
    {
        Down,
        Up,
        Move,
        Scroll,
        Text,
        Key,
    }

    /// <summary>
    /// Kind decides which fields matter: Point for pointer and scroll events, Amount for Scroll,
    /// Character for Text, Key for Key. The Queue methods fill the rest with defaults.
    /// </summary>
    private readonly record struct InputEvent(InputEventKind Kind, Vector2 Point, float Amount, char Character, Key Key);
}
