using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Store;

/// <summary>The store's pictures drawn by code: coin piles, a speech bubble, a smiley and a shopping bag.</summary>
public static class StoreArt
{
    public static readonly Color Page = new(250, 248, 255);
    public static readonly Color Tab = new(74, 52, 150);
    public static readonly Color TabSelected = new(255, 152, 0);
    public static readonly Color Buy = new(67, 176, 42);
    public static readonly Color Bubble = new(232, 226, 252);
    public static readonly Color BubbleText = new(60, 44, 120);
    public static readonly Color Ribbon = new(233, 30, 99);

    // Where the coins of each pile lie, as shares of its size, listed from the back of the heap to the front.
    private static readonly Vector2[][] Piles =
    [
        [new(0f, 0.02f)],
        [new(-0.12f, -0.08f), new(0.12f, 0.1f)],
        [new(0f, -0.14f), new(-0.17f, 0.12f), new(0.17f, 0.12f)],
        [new(-0.15f, -0.14f), new(0.15f, -0.14f), new(-0.28f, 0.14f), new(0.28f, 0.14f), new(0f, 0.18f)],
        [new(0f, -0.32f), new(-0.15f, -0.08f), new(0.15f, -0.08f), new(-0.3f, 0.18f), new(0.3f, 0.18f), new(0f, 0.22f)],
    ];

    /// <summary>A heap of coins for coin pack <paramref name="pack"/> (1 to 5), bigger for bigger packs, standing on its centre.</summary>
    public static GameObject CoinPile(GameObject parent, Vector2 position, float size, int pack)
    {
        var root = Node(parent, "CoinPile", position, new Vector2(size));
        foreach (var place in Piles[Math.Clamp(pack, 1, Piles.Length) - 1])
        {
            KitArt.Coin(root, place * size, size * 0.44f);
        }
        return root;
    }

    /// <summary>A speech bubble with three dots, for the chat tab.</summary>
    public static GameObject ChatBubble(GameObject parent, Vector2 position, float size, Color color, Color dots)
    {
        var root = Node(parent, "ChatIcon", position, new Vector2(size));
        var tail = Shape(root, "Tail", new Vector2(-size * 0.2f, size * 0.3f), new Vector2(size * 0.3f), color, ShapeKind.Polygon);
        tail.Sides = 3;
        tail.GameObject.Rotation = 200f;
        Shape(root, "Body", new Vector2(0f, -size * 0.05f), new Vector2(size, size * 0.7f), color, radius: size * 0.3f);
        for (var i = -1; i <= 1; i++)
        {
            Shape(root, $"Dot{i + 1}", new Vector2(i * size * 0.24f, -size * 0.05f), new Vector2(size * 0.13f), dots, ShapeKind.Circle);
        }
        return root;
    }

    /// <summary>A smiling face, for the emoji tab.</summary>
    public static GameObject Smiley(GameObject parent, Vector2 position, float size)
    {
        var root = Node(parent, "SmileyIcon", position, new Vector2(size));
        Shape(root, "Edge", Vector2.Zero, new Vector2(size), new Color(230, 150, 20), ShapeKind.Circle);
        Shape(root, "Face", Vector2.Zero, new Vector2(size * 0.88f), new Color(255, 214, 60), ShapeKind.Circle);
        var features = new Color(90, 50, 20);
        Shape(root, "LeftEye", new Vector2(-size * 0.17f, -size * 0.12f), new Vector2(size * 0.13f), features, ShapeKind.Circle);
        Shape(root, "RightEye", new Vector2(size * 0.17f, -size * 0.12f), new Vector2(size * 0.13f), features, ShapeKind.Circle);
        // The right half of a ring, turned a quarter round: the lower half, a smile.
        var mouth = Shape(root, "Mouth", new Vector2(0f, size * 0.02f), new Vector2(size * 0.52f), features, ShapeKind.Ring);
        mouth.RingThickness = size * 0.07f;
        mouth.FillMethod = FillMethod.Radial;
        mouth.FillAmount = 0.5f;
        mouth.GameObject.Rotation = -90f;
        return root;
    }

    /// <summary>A shopping bag with two handles and a coin on its front, for the menu's store entry.</summary>
    public static void Bag(GameObject node, float size)
    {
        var handle = Shape(node, "Handle", new Vector2(0f, -size * 0.2f), new Vector2(size * 0.42f), KitPalette.White, ShapeKind.Ring);
        handle.RingThickness = size * 0.07f;
        Shape(node, "Body", new Vector2(0f, size * 0.12f), new Vector2(size * 0.68f, size * 0.56f), KitPalette.White, radius: size * 0.08f);
        KitArt.Coin(node, new Vector2(0f, size * 0.14f), size * 0.3f);
    }
}
