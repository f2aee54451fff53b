/*
 * Builds the store's emoji page: PackCards makes the list and a hidden card, a picture grid and a
 * picture template are added to the card, and EmojiShopController and AddEmojiBubbles receive the
 * references they work with.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Store;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Store;

/// <summary>The emoji tab: a card per emoji pack for sale, with its pictures.</summary>
public static class EmojiPacksPage
{
    public const string CardName = "EmojiCard";
    private const float CardHeight = 560f;
    private const float Picture = 130f;

    public static GameObject Build(GameObject page)
    {
        var content = PackCards.List(page);
        var parts = PackCards.Card(page, CardName, CardHeight);
        var pictures = Node(parts.Card, "Pictures", new Vector2(0f, -6f), new Vector2(940f, 290f));
        var grid = pictures.AddComponent<GridLayout>();
        // Six cells of 130 with gaps of 22 take 890 of the 940 width, and two rows take 278 of the
        // 290 height.
        grid.Columns = 6;
        grid.CellSize = new Vector2(Picture);
        grid.Spacing = new Vector2(22f, 18f);
        grid.ChildAlignment = LayoutAlignment.MiddleCenter;

        // A child of the card and not of the grid, so it takes up no cell there.
        var template = Node(parts.Card, "PictureTemplate", Vector2.Zero, new Vector2(Picture));
        template.AddComponent<Image>().RaycastTarget = false;
        template.SetActive(false);

        var shop = parts.Card.AddComponent<EmojiShopController>();
        shop.priceText = parts.Price;
        shop.chatName = parts.Name;
        shop.button = parts.Buy;
        shop.buttonText = parts.BuyLabel;
        shop.parent = pictures;
        shop.pictureTemplate = template;

        var list = page.AddComponent<AddEmojiBubbles>();
        list.template = parts.Card;
        list.container = content;
        return page;
    }
}
