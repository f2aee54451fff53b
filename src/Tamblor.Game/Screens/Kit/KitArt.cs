using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Screens.Splash;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Kit;

/// <summary>The start and menu screens' art made by code: backdrop, coin badge, star and progress ring.</summary>
public static class KitArt
{
    /// <summary>A full-canvas backdrop in the splash's colours: a vertical gradient and a soft glow.</summary>
    public static GameObject Backdrop(GameObject parent)
    {
        var root = Node(parent, "Backdrop", new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        var gradient = Shape(root, "Gradient", Vector2.Zero, root.Size, Color.White, ShapeKind.Texture);
        gradient.Texture = SplashTextures.VerticalGradient(SplashPalette.BackdropTop, SplashPalette.BackdropBottom);
        var glow = Shape(root, "Glow", new Vector2(0f, -330f), new Vector2(1300f), SplashPalette.Glow, ShapeKind.Texture);
        glow.Texture = SplashTextures.RadialGlow();
        return root;
    }

    /// <summary>A gold coin with an amount beside it, on a dark pill; returns the amount's text.</summary>
    public static Text CoinBadge(GameObject parent, string name, Vector2 position)
    {
        var root = Node(parent, name, position, new Vector2(230f, 64f));
        Shape(root, "Pill", Vector2.Zero, root.Size, new Color(0, 0, 0, 90), radius: 32f);
        Coin(root, new Vector2(-82f, 0f), 52f);
        return Label(root, "Amount", new Vector2(24f, 0f), new Vector2(150f, 56f), "", 36f, KitPalette.Gold, bold: true);
    }

    public static GameObject Coin(GameObject parent, Vector2 position, float size)
    {
        var edge = Shape(parent, "Coin", position, new Vector2(size), KitPalette.CoinEdge, ShapeKind.Circle);
        Shape(edge.GameObject, "Face", Vector2.Zero, new Vector2(size * 0.8f), KitPalette.Gold, ShapeKind.Circle);
        Shape(edge.GameObject, "Mark", Vector2.Zero, new Vector2(size * 0.34f, size * 0.34f), KitPalette.CoinEdge, ShapeKind.Polygon).Sides = 4;
        return edge.GameObject;
    }

    /// <summary>A hidden progress ring where the button's label is, shown in its place while the button is busy.</summary>
    /// <summary>A five-pointed star, point up: a pentagon core with a spike on each side.</summary>
    public static GameObject Star(GameObject parent, string name, Vector2 position, float size, Color color)
    {
        var root = Node(parent, name, position, new Vector2(size));
        var outer = size / 2f;
        // Each spike's base reaches a little into the core, its sides meeting the core's corners.
        for (var i = 0; i < 5; i++)
        {
            var angle = i * MathF.Tau / 5f;
            var at = new Vector2(MathF.Sin(angle), -MathF.Cos(angle)) * outer * 0.51f;
            var spike = Shape(root, $"Spike{i}", at, new Vector2(outer * 0.551f, outer * 0.98f), color, ShapeKind.Polygon);
            spike.Sides = 3;
            spike.GameObject.Rotation = -72f * i;
        }
        var core = Shape(root, "Core", Vector2.Zero, new Vector2(outer * 0.764f), color, ShapeKind.Polygon);
        core.Sides = 5;
        core.GameObject.Rotation = 36f;
        return root;
    }

    public static void BusyRing(Button button)
    {
        var label = button.GameObject.Find(ButtonBusy.LabelName);
        var size = button.GameObject.Size.Y * 0.55f;
        ProgressRing(button.GameObject, label?.LocalPosition ?? Vector2.Zero, size).SetActive(false);
    }

    /// <summary>A ring with a bright arc that turns while shown.</summary>
    public static GameObject ProgressRing(GameObject parent, Vector2 position, float size)
    {
        var root = Node(parent, ButtonBusy.ProgressName, position, new Vector2(size));
        var track = Shape(root, "Track", Vector2.Zero, new Vector2(size), new Color(255, 255, 255, 50), ShapeKind.Ring);
        track.RingThickness = size * 0.12f;
        var arc = Node(root, "Arc", Vector2.Zero, new Vector2(size));
        var image = arc.AddComponent<Image>();
        image.Shape = ShapeKind.Ring;
        image.RingThickness = size * 0.12f;
        image.Color = KitPalette.Gold;
        image.FillMethod = FillMethod.Radial;
        image.FillAmount = 0.28f;
        image.RaycastTarget = false;
        arc.AddComponent<Spinner>();
        return root;
    }
}
