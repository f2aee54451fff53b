/*
 * Builds the store's chat page from one hidden card and the components that use it. PackCards
 * supplies the scrolling list and the card's common parts, Phrase adds the speech bubbles, and
 * ChatShopController on the card receives references to its labels, button and bubbles.
 * AddChatBubbles on the page is then given the card as template and the list's content as
 * container.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Store;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Store;

/// <summary>The chat tab: a card per phrase pack, its six phrases as speech bubbles.</summary>
public static class ChatPacksPage
{
    public const string CardName = "ChatCard";
    private const float CardHeight = 520f;

    public static GameObject Build(GameObject page)
    {
        var content = PackCards.List(page);
        var parts = PackCards.Card(page, CardName, CardHeight);
        var bubbles = Node(parts.Card, "Phrases", new Vector2(0f, -12f), new Vector2(940f, 220f));
        var grid = bubbles.AddComponent<GridLayout>();
        // Three cells of 296 with two gaps of 20 take 928 of the 940 width; six phrases make two
        // rows, 216 of the 220 height.
        grid.Columns = 3;
        grid.CellSize = new Vector2(296f, 96f);
        grid.Spacing = new Vector2(20f, 24f);
        grid.ChildAlignment = LayoutAlignment.MiddleCenter;
        var phrases = new GameObject[ChatShopController.PhraseSlots];
        for (var j = 0; j < phrases.Length; j++)
        {
            phrases[j] = Phrase(bubbles, j);
        }

        var shop = parts.Card.AddComponent<ChatShopController>();
        shop.priceText = parts.Price;
        shop.chatName = parts.Name;
        shop.button = parts.Buy;
        shop.buttonText = parts.BuyLabel;
        // The array index is the phrase's slot, the same number as in the bubble's name.
        shop.bubbles = phrases;

        var list = page.AddComponent<AddChatBubbles>();
        list.template = parts.Card;
        list.container = content;
        return page;
    }

    // The label is the first child, where the shop looks for it; the bubble's face is the element's own image.
    private static GameObject Phrase(GameObject parent, int j)
    {
        // The position is left at zero because the parent's grid places the bubble.
        var bubble = Node(parent, $"Phrase{j}", Vector2.Zero, new Vector2(296f, 96f));
        var face = bubble.AddComponent<Image>();
        face.Shape = ShapeKind.RoundedRectangle;
        face.CornerRadius = 40f;
        face.Color = StoreArt.Bubble;
        face.RaycastTarget = false;
        var label = Label(bubble, "Text", Vector2.Zero, new Vector2(270f, 80f), "", 34f, StoreArt.BubbleText, bold: true);
        label.Wrap = true;
        // Added after the label so that the label remains the first child. Centred at y 52, just
        // past the bubble's lower edge at 48, it sticks out below.
        var tail = Shape(bubble, "Tail", new Vector2(-96f, 52f), new Vector2(30f), StoreArt.Bubble, ShapeKind.Polygon);
        tail.Sides = 3;
        tail.GameObject.Rotation = 180f;
        return bubble;
    }
}
