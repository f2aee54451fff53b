/*
 * Builds a card with two coins, a message and one or two buttons on the frame that MenuDialog
 * provides, and returns the root for the caller to show. The optional callback decides the layout:
 * without it there is a single OK button. Both buttons hide the root, so the dialog can be shown
 * again.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Game.Screens.Kit;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Menu;

/// <summary>The shared not-enough-coins dialog, shown when the player picks a table or a pack they cannot afford. Built hidden.</summary>
public static class NotEnoughCoinsDialogBuilder
{
    public const string RootName = "NotEnoughCoinsDialog";
    private const float Height = 700f;

    /// <summary>With <paramref name="getCoins"/> the dialog also offers a way to the store's coin packs.</summary>
    public static GameObject Build(GameObject parent, Action? getCoins = null)
    {
        var (root, card) = MenuDialog.Build(parent, RootName, "Not enough coins", Height);
        var coins = Node(card, "Coins", new Vector2(0f, -120f), new Vector2(200f));
        KitArt.Coin(coins, new Vector2(-30f, 10f), 120f);
        KitArt.Coin(coins, new Vector2(34f, -14f), 120f);
        var message = Label(card, "Message", new Vector2(0f, 64f), new Vector2(800f, 150f),
            "You do not have enough coins for this. Win matches, spin the wheel or get coins in the store.", 38f, KitPalette.PanelText);
        message.Wrap = true;
        // Alone, OK is centred in the main colour. With a callback it moves to -210 and turns
        // grey; the buttons then span -400 to -20 and 20 to 400.
        var ok = PillButton(card, "Ok", new Vector2(getCoins is null ? 0f : -210f, 230f), new Vector2(380f, 120f), "OK", getCoins is null ? KitPalette.Guest : new Color(120, 112, 150));
        ok.ClickSound = KitSounds.Tap;
        ok.OnClick += () => root.SetActive(false);
        if (getCoins is not null)
        {
            var get = PillButton(card, "GetCoins", new Vector2(210f, 230f), new Vector2(380f, 120f), "Get coins", KitPalette.Guest);
            get.ClickSound = KitSounds.Tap;
            get.OnClick += () =>
            {
                // Hides the dialog first, so it does not stay over whatever the callback opens.
                root.SetActive(false);
                getCoins();
            };
        }
        return root;
    }
}
