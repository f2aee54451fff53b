using Tamblor.Engine;
using Tamblor.Game.Constants;

namespace Tamblor.Game.Store;

/// <summary>The store window: its three tabs (coin packs, chat phrases, emoji), one page shown at a time.</summary>
public sealed class StoreWindowController : Component
{
    public const int CoinsTab = 0;
    public const int ChatTab = 1;
    public const int EmojiTab = 2;

    public ChangeStoreTabsColor? tabsColor;

    /// <summary>The pages in tab order.</summary>
    public GameObject[] pages = [];

    public int shownTab { get; private set; } = -1;

    /// <summary>Opens the store on tab <paramref name="tab"/>; the coin tab, when the store sells no coin packs, opens the chat tab.</summary>
    public void Open(int tab)
    {
        GameObject.SetActive(true);
        ShowTab(tab);
    }

    public void ShowTab(int tab)
    {
        if (tab == CoinsTab && StaticStrings.hideCoinsTabInShop)
        {
            tab = ChatTab;
        }
        shownTab = tab;
        for (var i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == tab);
        }
        tabsColor?.SetSelectectedTab(tab);
    }

    public void Close() => GameObject.SetActive(false);
}
