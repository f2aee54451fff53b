/*
 * Builds the round free-coins button from stacked shapes, with a coin, a play sign and a reward
 * badge, and adds its idle animation. Build returns the Button without a click handler, so the
 * caller has to connect the window it opens. Shine is a separate helper that adds a light band to
 * a given button.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The menu's round free-coins control beside the title, with the video's reward on it; it opens the free-coins window.</summary>
public static class FreeCoinsButtonBuilder
{
    public const string RootName = "FreeCoinsButton";
    private static readonly Color Face = new(255, 112, 67);

    public static Button Build(GameObject canvas, InitMenuScript menu, Vector2 position)
    {
        var root = Node(canvas, RootName, position, new Vector2(180f));
        Shape(root, "Shadow", new Vector2(0f, 9f), root.Size, Darker(Face, 0.6f), ShapeKind.Circle);
        var face = Shape(root, "Face", Vector2.Zero, root.Size, Face, ShapeKind.Circle);
        face.RaycastTarget = true;
        Shape(root, "Inner", Vector2.Zero, new Vector2(150f), new Color(255, 255, 255, 40), ShapeKind.Circle);
        KitArt.Coin(root, new Vector2(-18f, -10f), 96f);
        var play = Shape(root, "Play", new Vector2(42f, 28f), new Vector2(62f), KitPalette.White, ShapeKind.Circle);
        var triangle = Shape(play.GameObject, "Triangle", new Vector2(3f, 0f), new Vector2(32f), Face, ShapeKind.Polygon);
        triangle.Sides = 3;
        triangle.GameObject.Rotation = -90f;

        // The badge covers y from 77 to 131 while the disc ends at 90, so it overlaps the lower
        // rim by 13 and hangs below it.
        var badge = Node(root, "Reward", new Vector2(0f, 104f), new Vector2(150f, 54f));
        Shape(badge, "Pill", Vector2.Zero, badge.Size, KitPalette.Gold, radius: 27f);
        // Stays empty until InitMenuScript.Start writes the reward, which it does only if this
        // field is already set.
        menu.videoRewardText = Label(badge, "VideoRewardText", Vector2.Zero, new Vector2(130f, 46f), "", 36f, KitPalette.PanelText, bold: true);

        var sparkle = KitArt.Star(root, "Sparkle", Vector2.Zero, 34f, KitPalette.White);
        root.AddComponent<SparkleOrbiter>().sparkle = sparkle;
        var animator = root.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        // The breathing clip is registered under MenuEffect.State before MenuEffect is added, so
        // the state already exists when that component arrives.
        animator.AddState(MenuEffect.State, MenuEffect.Breathing());
        root.AddComponent<MenuEffect>();

        var button = root.AddComponent<Button>();
        button.ClickSound = KitSounds.Tap;
        return button;
    }

    /// <summary>A soft band of light for <see cref="ShineEffectLoop"/> to sweep across a button.</summary>
    public static void Shine(GameObject button)
    {
        // The height is read from the button once, here, so the button needs its final size first;
        // a button 130 high gets a band of 104.
        var shine = Shape(button, "ShineSweep", Vector2.Zero, new Vector2(70f, button.Size.Y * 0.8f), new Color(255, 255, 255, 70), radius: 30f);
        shine.GameObject.Rotation = 18f;
        shine.GameObject.SetActive(false);
        button.AddComponent<ShineEffectLoop>().shine = shine.GameObject;
    }
}
