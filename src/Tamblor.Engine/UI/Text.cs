/*
 * Lays out a string into lines and emits one draw command per line. Layout is lazy: setters that
 * change the text, font size, weight, wrapping or shrinking only raise a dirty flag, and
 * EnsureLayout rebuilds the shared line list and effective size when that flag is set or the
 * rectangle's size has changed. Anything that reads those two results must call EnsureLayout
 * first, as Draw and the public getters do. Horizontal and vertical alignment are applied at draw
 * time and need no new layout.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tamblor.Engine.UI;

public enum VerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>Draws text inside its object's rectangle, aligned and optionally wrapped onto several lines.</summary>
[SuppressMessage("Naming", "CA1724:Type names should not match namespaces", Justification = "The name the game's controllers know; System.Drawing is not used here.")]
public sealed class Text : Graphic
{
    private List<string> lines = [];
    private string content = "";
    private float fontSize = 40f;
    private bool wrap;
    private bool bold;
    private bool autoShrink;
    /// <summary>
    /// Rectangle size at the last layout. Resizing the object doesn't set the dirty flag, so
    /// comparing against this is what catches it.
    /// </summary>
    private Vector2 laidOutFor;
    private float laidOutSize;
    private bool dirty = true;

    public Text() => RaycastTarget = false;

    public string Content
    {
        get => content;
        set
        {
            // Null is stored as empty, so drawing and line breaking can use the string without a
            // null check.
            value ??= "";
            if (value != content)
            {
                content = value;
                dirty = true;
            }
        }
    }

    public float FontSize
    {
        get => fontSize;
        set => SetLayout(ref fontSize, value);
    }

    public bool Bold
    {
        get => bold;
        set => SetLayout(ref bold, value);
    }

    public bool Wrap
    {
        get => wrap;
        set => SetLayout(ref wrap, value);
    }

    /// <summary>Shrinks the font until the text fits the rectangle.</summary>
    public bool AutoShrink
    {
        get => autoShrink;
        set => SetLayout(ref autoShrink, value);
    }

    public TextAlign Align { get; set; } = TextAlign.Center;

    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Middle;

    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>The lines as last laid out.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            EnsureLayout();
            // The next layout refills this same list, so a caller that keeps it will see its
            // contents change.
            return lines;
        }
    }

    /// <summary>The font size actually drawn, after shrinking.</summary>
    public float EffectiveFontSize
    {
        get
        {
            EnsureLayout();
            return laidOutSize;
        }
    }

    protected internal override void Draw(DrawList list, in Matrix3x2 world, Color tint)
    {
        var color = Color.Multiply(tint);
        // Returns before layout, so invisible or empty text costs no measuring.
        if (color.A == 0 || content.Length == 0)
        {
            return;
        }
        EnsureLayout();
        var box = GameObject.Size;
        var lineHeight = laidOutSize * LineSpacing;
        var blockHeight = lineHeight * lines.Count;
        var top = VerticalAlign switch
        {
            VerticalAlign.Top => -box.Y / 2f,
            VerticalAlign.Bottom => box.Y / 2f - blockHeight,
            _ => -blockHeight / 2f,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            ref var cmd = ref list.Add(DrawKind.Text);
            var centreY = top + lineHeight * (i + 0.5f);
            // The offset comes first in the product, so it is applied in the object's own space,
            // then rotated and scaled with it.
            cmd.Transform = Matrix3x2.CreateTranslation(0f, centreY) * world;
            cmd.Size = new Vector2(box.X, lineHeight);
            cmd.Color = color;
            cmd.Text = lines[i];
            cmd.FontSize = laidOutSize;
            cmd.Bold = bold;
            cmd.Align = Align;
        }
    }

    // A copy lays out its own lines; sharing the original's list would draw one text's lines in both.
    protected internal override void OnCloned()
    {
        lines = [.. lines];
        dirty = true;
    }

    private void SetLayout<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            dirty = true;
        }
    }

    private void EnsureLayout()
    {
        var size = GameObject.Size;
        if (!dirty && size == laidOutFor)
        {
            return;
        }
        dirty = false;
        laidOutFor = size;
        var measurer = GameObject.Game.TextMeasurer;
        laidOutSize = fontSize;
        // Each failed pass cuts the size by 8% and breaks the lines again, since a smaller font
        // may wrap differently: 40, 36.8, 33.86 and so on. The floor of 8 guarantees an end, even
        // if the text still overflows; a font size already below 8 is kept.
        while (true)
        {
            BreakLines(measurer, laidOutSize, size.X);
            // A width of zero or less counts as fitting, and a height of zero or less is not
            // checked.
            var fits = size.X <= 0f || (Widest(measurer) <= size.X && (size.Y <= 0f || lines.Count * laidOutSize * LineSpacing <= size.Y + 0.5f));
            if (!autoShrink || fits || laidOutSize <= 8f)
            {
                return;
            }
            laidOutSize = MathF.Max(8f, laidOutSize * 0.92f);
        }
    }

    private float Widest(ITextMeasurer measurer)
    {
        var widest = 0f;
        foreach (var line in lines)
        {
            widest = MathF.Max(widest, measurer.MeasureWidth(line, laidOutSize, bold));
        }
        return widest;
    }

    private void BreakLines(ITextMeasurer measurer, float size, float width)
    {
        lines.Clear();
        foreach (var paragraph in content.Split('\n'))
        {
            if (!wrap || width <= 0f || measurer.MeasureWidth(paragraph, size, bold) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var start = 0;
            var lastBreak = -1;
            // Runs one past the last character so that the end of the paragraph is handled like a
            // space.
            for (var i = 0; i <= paragraph.Length; i++)
            {
                var atEnd = i == paragraph.Length;
                if (!atEnd && paragraph[i] != ' ')
                {
                    continue;
                }
                // Breaks at the previous space once the text up to this one is too wide. With room
                // for seven equal characters, "aaa bbb ccc" becomes "aaa bbb" and "ccc". A single
                // word wider than the rectangle has no earlier space to break at and stays whole.
                if (measurer.MeasureWidth(paragraph.AsSpan(start, i - start), size, bold) > width && lastBreak > start)
                {
                    lines.Add(paragraph[start..lastBreak]);
                    start = lastBreak + 1;
                }
                lastBreak = i;
                if (atEnd)
                {
                    lines.Add(paragraph[start..]);
                }
            }
        }
    }
}
