using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>
/// The menu's row of round entries under the game kinds (friends, store, wheel, tournaments): each feature adds its
/// own entry with its picture drawn by code, and the row spreads the visible entries evenly across the screen.
/// </summary>
public sealed class MenuEntryRow
{
    public const string RootName = "MenuEntries";
    public const float FaceSize = 136f;

    private const float RowWidth = 1000f;
    private const float MaxSpacing = 240f;
    private const float IconShare = 0.6f;

    private readonly GameObject root;
    private readonly List<GameObject> entries = [];

    private MenuEntryRow(GameObject root) => this.root = root;

    /// <summary>The row's centre on the menu canvas: between the game-kind tiles and the Facebook link.</summary>
    public static readonly Vector2 Centre = new(540f, 1466f);

    public static MenuEntryRow Build(GameObject canvas) =>
        new(Node(canvas, RootName, Centre, new Vector2(RowWidth, FaceSize + 80f)));

    /// <summary>Adds an entry at the right end of the row; <paramref name="drawIcon"/> draws its picture into the given node of the given size.</summary>
    public Button Add(string name, string label, Color face, Action<GameObject, float> drawIcon)
    {
        var node = Node(root, name, Vector2.Zero, new Vector2(MaxSpacing - 20f, FaceSize + 80f));
        var faceAt = new Vector2(0f, -30f);
        Shape(node, "Shadow", faceAt + new Vector2(0f, 7f), new Vector2(FaceSize), Darker(face, 0.6f), ShapeKind.Circle);
        Shape(node, "Face", faceAt, new Vector2(FaceSize), face, ShapeKind.Circle).RaycastTarget = true;
        Shape(node, "Shine", faceAt + new Vector2(0f, -FaceSize * 0.28f), new Vector2(FaceSize * 0.56f, FaceSize * 0.2f), new Color(255, 255, 255, 45), radius: FaceSize * 0.1f);
        var iconSize = FaceSize * IconShare;
        drawIcon(Node(node, "Icon", faceAt, new Vector2(iconSize)), iconSize);
        Label(node, "Label", new Vector2(0f, FaceSize / 2f + 10f), new Vector2(MaxSpacing - 20f, 46f), label, 34f, KitPalette.White, bold: true);
        var button = node.AddComponent<Button>();
        button.ClickSound = KitSounds.Tap;
        entries.Add(node);
        Layout();
        return button;
    }

    private void Layout()
    {
        var spacing = MathF.Min(MaxSpacing, RowWidth / entries.Count);
        var left = -spacing * (entries.Count - 1) / 2f;
        for (var i = 0; i < entries.Count; i++)
        {
            entries[i].LocalPosition = new Vector2(left + i * spacing, 0f);
            // A crowded row narrows the labels, which shrink their text rather than run into the next one.
            if (entries[i].Find("Label") is { } label)
            {
                label.Size = label.Size with { X = spacing - 16f };
            }
        }
    }
}
