using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>
/// The menu's round entries under the game kinds (friends, store, wheel, tournaments, ...): each feature adds its
/// own entry with its picture drawn by code. Up to four share one line; more go on two lines of equal columns,
/// so every label keeps one readable size instead of shrinking to fit a narrow slot.
/// </summary>
public sealed class MenuEntryRow
{
    public const string RootName = "MenuEntries";
    public const float FaceSize = 104f;

    /// <summary>The one size of every label; the narrowest column still fits the longest ("Tournaments").</summary>
    public const float LabelSize = 34f;

    private const int MaxPerLine = 4;
    private const float RowWidth = 1000f;
    private const float MaxSpacing = 300f;
    private const float IconShare = 0.6f;
    private const float LabelHeight = 42f;
    private const float EntryHeight = FaceSize + 8f + LabelHeight;
    private const float LineGap = 8f;

    private readonly GameObject root;
    private readonly List<GameObject> entries = [];

    private MenuEntryRow(GameObject root) => this.root = root;

    /// <summary>The entries' centre on the menu canvas: between the game-kind tiles and the Facebook link.</summary>
    public static readonly Vector2 Centre = new(540f, 1494f);

    public static MenuEntryRow Build(GameObject canvas) =>
        new(Node(canvas, RootName, Centre, new Vector2(RowWidth, 2f * EntryHeight + LineGap)));

    /// <summary>Adds an entry after the others; <paramref name="drawIcon"/> draws its picture into the given node of the given size.</summary>
    public Button Add(string name, string label, Color face, Action<GameObject, float> drawIcon)
    {
        var node = Node(root, name, Vector2.Zero, new Vector2(MaxSpacing - 20f, EntryHeight));
        var faceAt = new Vector2(0f, -(EntryHeight - FaceSize) / 2f);
        Shape(node, "Shadow", faceAt + new Vector2(0f, 6f), new Vector2(FaceSize), Darker(face, 0.6f), ShapeKind.Circle);
        Shape(node, "Face", faceAt, new Vector2(FaceSize), face, ShapeKind.Circle).RaycastTarget = true;
        Shape(node, "Shine", faceAt + new Vector2(0f, -FaceSize * 0.28f), new Vector2(FaceSize * 0.56f, FaceSize * 0.2f), new Color(255, 255, 255, 45), radius: FaceSize * 0.1f);
        var iconSize = FaceSize * IconShare;
        drawIcon(Node(node, "Icon", faceAt, new Vector2(iconSize)), iconSize);
        Label(node, "Label", new Vector2(0f, (EntryHeight - LabelHeight) / 2f), new Vector2(MaxSpacing - 20f, LabelHeight), label, LabelSize, KitPalette.White, bold: true);
        var button = node.AddComponent<Button>();
        button.ClickSound = KitSounds.Tap;
        entries.Add(node);
        Layout();
        return button;
    }

    private void Layout()
    {
        var lines = entries.Count > MaxPerLine ? 2 : 1;
        var perLine = (entries.Count + lines - 1) / lines;
        var spacing = MathF.Min(MaxSpacing, RowWidth / perLine);
        for (var i = 0; i < entries.Count; i++)
        {
            var line = i / perLine;
            var inLine = line == lines - 1 ? entries.Count - line * perLine : perLine;
            var left = -spacing * (inLine - 1) / 2f;
            var y = lines == 1 ? 0f : (line == 0 ? -1f : 1f) * (EntryHeight + LineGap) / 2f;
            entries[i].LocalPosition = new Vector2(left + (i % perLine) * spacing, y);
            if (entries[i].Find("Label") is { } label)
            {
                label.Size = label.Size with { X = spacing - 16f };
            }
        }
    }
}
