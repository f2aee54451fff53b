/*
 * Lays out one row per entry of IAPController.Coins and a status line beneath them. Build works
 * out each row's place, and Row draws the pack and connects its buy button to a BuyItemControl.
 * Packs are numbered from 1 for the control and the coin pile, while the arrays are read at that
 * number minus one.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Store;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Store;

/// <summary>The coin tab: the five coin packs, each with its price button, and the line that follows a purchase.</summary>
public static class CoinPacksPage
{
    public const float RowHeight = 236f;
    private const float RowGap = 26f;

    /// <summary>
    /// Indexed by pack number minus one, with null for no ribbon; it needs an entry for each pack
    /// in IAPController.Coins, or Row reads past its end.
    /// </summary>
    private static readonly string?[] Ribbons = [null, null, "POPULAR", null, "BEST VALUE"];

    public static GameObject Build(GameObject root, GameObject page)
    {
        var top = -page.Size.Y / 2f;
        for (var i = 0; i < IAPController.Coins.Count; i++)
        {
            // With a page 1480 high, top is -740, so the first row is centred at -602 and each
            // next one 262 lower; the fifth ends at 564, above the status line, whose box starts
            // at 620.
            Row(page, i + 1, new Vector2(0f, top + 20f + RowHeight / 2f + i * (RowHeight + RowGap)));
        }
        var status = Label(page, "Status", new Vector2(0f, page.Size.Y / 2f - 90f), new Vector2(980f, 60f), "", 38f, KitPalette.White, bold: true);
        var follower = page.AddComponent<CoinPackStatus>();
        follower.text = status;
        follower.normal = new Color(220, 210, 255);
        follower.good = KitPalette.Gold;
        follower.bad = new Color(255, 140, 140);
        return page;
    }

    private static void Row(GameObject page, int index, Vector2 position)
    {
        var coins = IAPController.Coins[index - 1];
        var row = Node(page, $"Pack{index}", position, new Vector2(980f, RowHeight));
        Shape(row, "Shadow", new Vector2(0f, 10f), row.Size, new Color(0, 0, 0, 80), radius: 44f);
        Shape(row, "Face", Vector2.Zero, row.Size, StoreArt.Page, radius: 44f);
        Shape(row, "Glow", new Vector2(-330f, 0f), new Vector2(220f), new Color(255, 204, 51, 60), ShapeKind.Circle);
        StoreArt.CoinPile(row, new Vector2(-330f, 0f), 190f, index);
        Label(row, "Amount", new Vector2(-40f, -28f), new Vector2(360f, 90f), PackPrice.Format(coins), 70f, KitPalette.PanelText, bold: true, align: TextAlign.Left);
        Label(row, "Unit", new Vector2(-40f, 50f), new Vector2(360f, 50f), "coins", 38f, KitPalette.MutedText, align: TextAlign.Left);
        if (Ribbons[index - 1] is { } ribbon)
        {
            // The badge rises 20 units above the row's top edge, which fits in the gap of 26
            // between rows.
            var badge = Shape(row, "Ribbon", new Vector2(-340f, -RowHeight / 2f + 6f), new Vector2(250f, 52f), StoreArt.Ribbon, radius: 26f);
            Label(badge.GameObject, "Label", Vector2.Zero, new Vector2(230f, 44f), ribbon, 30f, KitPalette.White, bold: true);
        }

        var buy = KitButtons.Pill(row, "BuyButton", new Vector2(300f, 0f), new Vector2(320f, 124f), "", StoreArt.Buy, 50f);
        var control = row.AddComponent<BuyItemControl>();
        control.index = index;
        control.button = buy;
        // Relies on the pill having a child named "Label"; the button is made with empty text, and
        // this label is handed to the control for the price.
        control.priceText = buy.GameObject.Find("Label")!.GetComponent<Text>();
        control.progress = KitArt.ProgressRing(buy.GameObject, Vector2.Zero, 76f);
        // The ring lies over the button and starts hidden; the control holds the reference to show
        // it.
        control.progress.SetActive(false);
        buy.OnClick += control.buyItem;
    }
}
