using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Store;

/// <summary>What the chat and emoji pages share: a scrolling list of cards, and a card's name, price and buy control.</summary>
internal static class PackCards
{
    public const float CardWidth = 980f;

    public sealed record CardParts(GameObject Card, Text Name, Text Price, Button Buy, Text BuyLabel);

    /// <summary>A scrolling list filling the page; returns the list's content, where the cards go.</summary>
    public static GameObject List(GameObject page)
    {
        return ScrollRows.Build(page, new Vector2(1040f, page.Size.Y), 30f, new Padding(0f, 20f, 0f, 40f)).Content;
    }

    /// <summary>A hidden card template: the pack's name and price on top, a buy control at the bottom.</summary>
    public static CardParts Card(GameObject page, string name, float height)
    {
        var card = Node(page, name, Vector2.Zero, new Vector2(CardWidth, height));
        card.SetActive(false);
        Shape(card, "Shadow", new Vector2(0f, 10f), card.Size, new Color(0, 0, 0, 80), radius: 44f);
        Shape(card, "Face", Vector2.Zero, card.Size, StoreArt.Page, radius: 44f);
        var top = -height / 2f;
        var title = Label(card, "Name", new Vector2(-170f, top + 66f), new Vector2(560f, 70f), "", 54f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
        var badge = Node(card, "PriceBadge", new Vector2(300f, top + 66f), new Vector2(300f, 80f));
        Shape(badge, "Pill", Vector2.Zero, badge.Size, new Color(40, 26, 90), radius: 40f);
        KitArt.Coin(badge, new Vector2(-108f, 0f), 60f);
        var price = Label(badge, "Price", new Vector2(30f, 0f), new Vector2(200f, 60f), "", 44f, KitPalette.Gold, bold: true);
        var buy = KitButtons.Pill(card, "BuyButton", new Vector2(0f, height / 2f - 86f), new Vector2(440f, 112f), "Buy", StoreArt.Buy, 48f);
        var label = buy.GameObject.Find("Label")!.GetComponent<Text>()!;
        return new CardParts(card, title, price, buy, label);
    }
}
