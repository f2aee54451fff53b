/*
 * Puts together the store window and connects its parts to one StoreWindowController. Build makes
 * the hidden root first, then the header, the tabs and the three pages, and selects the coin tab
 * once the controller has its pages and tab colours. A tab's click calls ShowTab with its index,
 * so tab names, labels and pages must keep the same order. Heights are written as distances from
 * the window's top, and subtracting 960 turns them into offsets from its centre.
 */
using System.Numerics;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Shell;
using Tamblor.Game.Store;
using static Tamblor.Game.Screens.Kit.Widgets;

namespace Tamblor.Game.Screens.Store;

/// <summary>
/// The store window over the menu: a header with the back control and the coins, three tabs, and the pages for
/// coin packs, chat-phrase packs and emoji packs. Built hidden; <see cref="StoreWindowController.Open"/> shows it.
/// </summary>
public static class StoreScreenBuilder
{
    public const string RootName = "StoreWindow";
    /// <summary>
    /// The pages reach from 420 to 1900 below the window's top; the tab row above them ends at 385.
    /// </summary>
    public const float PagesTop = 420f;
    public const float PagesHeight = 1480f;

    /// <summary>
    /// Names and labels are read by the same index, which must also agree with the tab constants of
    /// StoreWindowController.
    /// </summary>
    private static readonly string[] TabNames = ["CoinsTab", "ChatTab", "EmojiTab"];
    private static readonly string[] TabLabels = ["Coins", "Chat", "Emoji"];

    public sealed record Parts(StoreWindowController Window, Text CoinsText, GameObject CoinsTab);

    public static Parts Build(GameObject parent)
    {
        var root = Node(parent, RootName, new Vector2(540f, 960f), new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight));
        // Hidden from the start, so the lists fill only when the store is opened, not while it is put together.
        root.SetActive(false);
        // Opaque, so taps stop here and the menu does not show through.
        root.AddComponent<Image>().Color = KitPalette.BackgroundBottom;
        // The backdrop is centred on the window here, whatever position it was created with.
        var backdrop = KitArt.Backdrop(root);
        backdrop.LocalPosition = Vector2.Zero;
        var window = root.AddComponent<StoreWindowController>();

        var coinsText = Header(root, window);
        var (tabsColor, tabs) = Tabs(root, window);
        window.tabsColor = tabsColor;
        // Same order as the tabs, since a tab passes its own index to ShowTab.
        window.pages =
        [
            CoinPacksPage.Build(root, PageArea(root, "CoinsPage")),
            ChatPacksPage.Build(PageArea(root, "ChatPage")),
            EmojiPacksPage.Build(PageArea(root, "EmojiPage")),
        ];
        // Comes after tabsColor and pages are assigned, and while the root is still inactive.
        window.ShowTab(StoreWindowController.CoinsTab);

        root.AddComponent<EnableBackButton>();
        root.AddComponent<DisableBackButton>();
        // The tab object returned is the coloured face, a child of the tab node that carries the
        // Button.
        return new Parts(window, coinsText, tabs[StoreWindowController.CoinsTab].GameObject);
    }

    /// <summary>The area under the tabs that one page fills.</summary>
    private static GameObject PageArea(GameObject root, string name) =>
        Node(root, name, new Vector2(0f, PagesTop + PagesHeight / 2f - 960f), new Vector2(1080f, PagesHeight));

    /// <summary>Back arrow, title, and the coins; returns the coin label.</summary>
    private static Text Header(GameObject root, StoreWindowController window)
    {
        var bar = Node(root, "Header", new Vector2(0f, 150f - 960f), new Vector2(1020f, 200f));
        Shape(bar, "Panel", Vector2.Zero, bar.Size, new Color(0, 0, 0, 80), radius: 100f);
        var back = KitButtons.SymbolButton(bar, "BackButton", new Vector2(-420f, 0f), 124f, new Color(90, 80, 130), '<');
        // The controller is created before the header so that its Close can be attached here.
        back.OnClick += window.Close;
        Label(bar, "Title", new Vector2(-150f, 0f), new Vector2(340f, 100f), "Store", 72f, KitPalette.White, bold: true, align: TextAlign.Left);
        var coins = Node(bar, "Coins", new Vector2(300f, 0f), new Vector2(340f, 104f));
        Shape(coins, "Pill", Vector2.Zero, coins.Size, new Color(20, 10, 50, 200), radius: 52f);
        KitArt.Coin(coins, new Vector2(-124f, 0f), 80f);
        var text = Label(coins, "CoinsTextShop", new Vector2(36f, 0f), new Vector2(230f, 76f), "0", 50f, KitPalette.Gold, bold: true);
        // The updating component and the caller get the same label, which reads "0" until
        // something sets it.
        coins.AddComponent<UpdateCoinsFrameValue>().text = text;
        return text;
    }

    private static (ChangeStoreTabsColor, Image[]) Tabs(GameObject root, StoreWindowController window)
    {
        var row = Node(root, "Tabs", new Vector2(0f, 320f - 960f), new Vector2(1020f, 130f));
        var tabs = new Image[TabNames.Length];
        for (var i = 0; i < TabNames.Length; i++)
        {
            // Places the tabs at -345, 0 and 345; at 325 wide they stand 20 apart.
            var tab = Node(row, TabNames[i], new Vector2((i - 1) * 345f, 0f), new Vector2(325f, 120f));
            Shape(tab, "Edge", new Vector2(0f, 8f), tab.Size, new Color(0, 0, 0, 70), radius: 36f);
            // The faces are kept in the array because they are what ChangeStoreTabsColor is given
            // to recolour; they start in the unselected colour.
            tabs[i] = Shape(tab, "Face", Vector2.Zero, tab.Size, StoreArt.Tab, radius: 36f);
            Shape(tab, "Shine", new Vector2(0f, -28f), new Vector2(265f, 28f), new Color(255, 255, 255, 40), radius: 14f);
            var icon = new Vector2(-95f, 0f);
            switch (i)
            {
                case StoreWindowController.CoinsTab:
                    KitArt.Coin(tab, icon, 64f);
                    break;
                case StoreWindowController.ChatTab:
                    // The dots take the unselected tab's colour, so on such a tab they look like
                    // holes in the white bubble.
                    StoreArt.ChatBubble(tab, icon, 64f, KitPalette.White, StoreArt.Tab);
                    break;
                default:
                    StoreArt.Smiley(tab, icon, 64f);
                    break;
            }
            Label(tab, "Label", new Vector2(30f, 0f), new Vector2(190f, 70f), TabLabels[i], 46f, KitPalette.White, bold: true);
            var button = tab.AddComponent<Button>();
            button.ClickSound = KitSounds.Tap;
            // A for loop has a single i that all the lambdas would share, so without this copy
            // each tab would call ShowTab with 3, the value left when the loop ends.
            var index = i;
            button.OnClick += () => window.ShowTab(index);
        }
        // Sits on the window's root and is returned with the faces, so that Build can hand it to
        // the controller.
        var colours = root.AddComponent<ChangeStoreTabsColor>();
        colours.tabs = tabs;
        colours.selected = StoreArt.TabSelected;
        colours.unselected = StoreArt.Tab;
        return (colours, tabs);
    }
}
