using System.Numerics;

namespace Tamblor.Engine.UI;

/// <summary>
/// A single-line text entry drawing its text, placeholder and blinking caret; put an <see cref="Image"/> on the
/// same object for the background. A tap focuses it, a tap elsewhere blurs it. Enter submits, Tab moves to the
/// next field in draw order.
/// </summary>
public sealed class InputField : Graphic, IKeyboardFocusable, IPointerDownHandler
{
    private const float BlinkHalfPeriod = 0.5f;

    private string text = "";
    private string display = "";
    private bool masked;
    private char maskCharacter = '•';
    private int characterLimit;
    private int caret;
    private bool focused;
    private float blinkStart;
    private float scroll;

    /// <summary>Raised with the new text after every change, typed or set.</summary>
    public event Action<string>? OnValueChanged;

    /// <summary>Raised with the text when editing ends: Enter, a tap elsewhere, Tab, or the field going away.</summary>
    public event Action<string>? OnEndEdit;

    /// <summary>Raised with the text when Enter is pressed.</summary>
    public event Action<string>? OnSubmit;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Shown in <see cref="PlaceholderColor"/> while the text is empty.</summary>
    public string Placeholder { get; set; } = "";

    public Color PlaceholderColor { get; set; } = new(150, 150, 150);

    /// <summary>The caret's colour; the text colour when null.</summary>
    public Color? CaretColor { get; set; }

    public float CaretWidth { get; set; } = 3f;

    public float FontSize { get; set; } = 40f;

    public bool Bold { get; set; }

    public TextAlign Align { get; set; } = TextAlign.Left;

    /// <summary>Space kept clear at the left and right edges.</summary>
    public float Padding { get; set; } = 24f;

    /// <summary>The most characters the field holds; 0 for no limit. Lowering it cuts the text.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit)
            {
                SetText(text, notify: true);
            }
        }
    }

    public InputContentType ContentType { get; set; }

    /// <summary>Draws every character as <see cref="MaskCharacter"/>, for passwords.</summary>
    public bool Masked
    {
        get => masked;
        set
        {
            masked = value;
            RefreshDisplay();
        }
    }

    public char MaskCharacter
    {
        get => maskCharacter;
        set
        {
            maskCharacter = value;
            RefreshDisplay();
        }
    }

    /// <summary>A non-interactable field cannot take the focus; code can still set its text.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Keeps the focus after Enter, for chat lines that send and go on typing.</summary>
    public bool KeepFocusOnSubmit { get; set; }

    public bool IsFocused => focused;

    /// <summary>Where typed text goes in, 0 (before the first character) to the text length.</summary>
    public int CaretIndex
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            RestartBlink();
        }
    }

    /// <summary>True while the caret is drawn: the field is focused and the blink is in its visible half.</summary>
    public bool CaretVisible => focused && (Time.UnscaledTime - blinkStart) % (2f * BlinkHalfPeriod) < BlinkHalfPeriod;

    /// <summary>What is drawn for the text: the text itself, or one mask character per character.</summary>
    public string DisplayText => display;

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void Focus()
    {
        if (IsLive && Interactable)
        {
            Game.Input.Focus(this);
        }
    }

    public void Blur()
    {
        if (focused)
        {
            Game.Input.Focus(null);
        }
    }

    void IKeyboardFocusable.OnFocus()
    {
        if (!IsLive || !Interactable)
        {
            Game.Input.Focus(null);
            return;
        }
        focused = true;
        caret = text.Length;
        RestartBlink();
    }

    void IKeyboardFocusable.OnBlur()
    {
        if (!focused)
        {
            return;
        }
        focused = false;
        OnEndEdit?.Invoke(text);
    }

    void IKeyboardFocusable.OnText(char character)
    {
        if (!focused || (characterLimit > 0 && text.Length >= characterLimit) || !InputCharacterFilter.Accepts(ContentType, text, character))
        {
            return;
        }
        ReplaceText(text.Insert(caret, character.ToString()), caret + 1);
    }

    void IKeyboardFocusable.OnKey(Key key)
    {
        if (!focused)
        {
            return;
        }
        switch (key)
        {
            case Key.Left:
                CaretIndex = caret - 1;
                break;
            case Key.Right:
                CaretIndex = caret + 1;
                break;
            case Key.Home:
                CaretIndex = 0;
                break;
            case Key.End:
                CaretIndex = text.Length;
                break;
            case Key.Backspace when caret > 0:
                ReplaceText(text.Remove(caret - 1, 1), caret - 1);
                break;
            case Key.Delete when caret < text.Length:
                ReplaceText(text.Remove(caret, 1), caret);
                break;
            case Key.Enter:
                Submit();
                break;
            case Key.Tab:
                FocusNext();
                break;
        }
    }

    /// <summary>A tap on the focused field puts the caret at the nearest character boundary.</summary>
    public void OnPointerDown(Vector2 canvasPoint)
    {
        if (!focused || !Matrix3x2.Invert(GameObject.WorldMatrix, out var inverse))
        {
            return;
        }
        var localX = Vector2.Transform(canvasPoint, inverse).X;
        var start = TextStart(Measure(display.Length));
        var measurer = Game.TextMeasurer;
        var index = 0;
        while (index < display.Length)
        {
            var before = measurer.MeasureWidth(display.AsSpan(0, index), FontSize, Bold);
            var after = measurer.MeasureWidth(display.AsSpan(0, index + 1), FontSize, Bold);
            if (localX < start + (before + after) / 2f)
            {
                break;
            }
            index++;
        }
        CaretIndex = index;
    }

    protected internal override void Draw(DrawList list, in Matrix3x2 world, Color tint)
    {
        var textColor = Color.Multiply(tint);
        var size = GameObject.Size;
        var inner = MathF.Max(0f, size.X - 2f * Padding);
        var width = Measure(display.Length);
        var overflows = width > inner;
        if (!focused)
        {
            scroll = 0f;
        }
        if (overflows)
        {
            if (focused)
            {
                KeepCaretInView(inner, width);
            }
            ref var clip = ref list.Add(DrawKind.PushClip);
            clip.ClipRect = DrawListBuilder.Bounds(world, new Vector2(inner, size.Y));
        }
        var start = TextStart(width);
        var lineHeight = FontSize * 1.2f;
        if (display.Length > 0)
        {
            AddText(list, world, display, start + width / 2f, new Vector2(width, lineHeight), TextAlign.Left, textColor);
        }
        else if (Placeholder.Length > 0)
        {
            AddText(list, world, Placeholder, 0f, new Vector2(inner, lineHeight), Align, PlaceholderColor.Multiply(tint));
        }
        if (CaretVisible)
        {
            ref var cmd = ref list.Add(DrawKind.Rectangle);
            cmd.Transform = Matrix3x2.CreateTranslation(start + Measure(caret), 0f) * world;
            cmd.Size = new Vector2(CaretWidth, FontSize * 1.15f);
            cmd.Color = (CaretColor ?? Color).Multiply(tint);
        }
        if (overflows)
        {
            list.Add(DrawKind.PopClip);
        }
    }

    protected override void OnDisable() => Blur();

    protected internal override void OnCloned()
    {
        OnValueChanged = null;
        OnEndEdit = null;
        OnSubmit = null;
        focused = false;
    }

    private void AddText(DrawList list, in Matrix3x2 world, string content, float centreX, Vector2 box, TextAlign align, Color color)
    {
        ref var cmd = ref list.Add(DrawKind.Text);
        cmd.Transform = Matrix3x2.CreateTranslation(centreX, 0f) * world;
        cmd.Size = box;
        cmd.Color = color;
        cmd.Text = content;
        cmd.FontSize = FontSize;
        cmd.Bold = Bold;
        cmd.Align = align;
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            value = value[..characterLimit];
        }
        if (value == text)
        {
            return;
        }
        text = value;
        caret = Math.Min(caret, text.Length);
        RefreshDisplay();
        if (notify)
        {
            OnValueChanged?.Invoke(text);
        }
    }

    private void ReplaceText(string value, int newCaret)
    {
        text = value;
        caret = newCaret;
        RefreshDisplay();
        RestartBlink();
        OnValueChanged?.Invoke(text);
    }

    private void RefreshDisplay() => display = masked ? new string(maskCharacter, text.Length) : text;

    private void RestartBlink() => blinkStart = Time.UnscaledTime;

    private void Submit()
    {
        var value = text;
        if (KeepFocusOnSubmit)
        {
            OnEndEdit?.Invoke(value);
        }
        else
        {
            Blur();
        }
        OnSubmit?.Invoke(value);
    }

    private float Measure(int characters) => Game.TextMeasurer.MeasureWidth(display.AsSpan(0, characters), FontSize, Bold);

    /// <summary>The x of the first character's left edge, in the object's space.</summary>
    private float TextStart(float width)
    {
        var inner = MathF.Max(0f, GameObject.Size.X - 2f * Padding);
        if (width > inner)
        {
            return -inner / 2f - scroll;
        }
        return Align switch
        {
            TextAlign.Center => -width / 2f,
            TextAlign.Right => inner / 2f - width,
            _ => -inner / 2f,
        };
    }

    /// <summary>Scrolls overflowing text just enough to keep the caret inside the field.</summary>
    private void KeepCaretInView(float inner, float width)
    {
        var caretX = Measure(caret);
        if (caretX - scroll > inner)
        {
            scroll = caretX - inner;
        }
        else if (caretX < scroll)
        {
            scroll = caretX;
        }
        scroll = Math.Clamp(scroll, 0f, width - inner);
    }

    private void FocusNext()
    {
        var search = new NextFieldSearch(this);
        var roots = Game.Roots;
        for (var i = 0; i < roots.Count && search.Next is null; i++)
        {
            search.Visit(roots[i]);
        }
        var next = search.Next ?? search.First;
        if (next is not null && next != this)
        {
            next.Focus();
        }
    }

    /// <summary>Walks the tree in draw order for the first focusable field after the current one.</summary>
    private struct NextFieldSearch(InputField current)
    {
        private bool passedCurrent;

        public InputField? First { get; private set; }

        public InputField? Next { get; private set; }

        public void Visit(GameObject obj)
        {
            if (!obj.ActiveSelf || obj.IsDestroyed)
            {
                return;
            }
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not InputField field)
                {
                    continue;
                }
                if (field == current)
                {
                    passedCurrent = true;
                }
                else if (field.IsLive && field.Interactable)
                {
                    First ??= field;
                    if (passedCurrent)
                    {
                        Next = field;
                        return;
                    }
                }
            }
            var children = obj.Children;
            for (var i = 0; i < children.Count && Next is null; i++)
            {
                Visit(children[i]);
            }
        }
    }
}
