using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Store;

/// <summary>Marks the store's selected tab: it takes the selected face, every other tab the unselected one.</summary>
public sealed class ChangeStoreTabsColor : Component
{
    public Image[] tabs = [];
    public Color selected;
    public Color unselected;

    public void SetSelectectedTab(int index)
    {
        for (var i = 0; i < tabs.Length; i++)
        {
            tabs[i].Color = i == index ? selected : unselected;
        }
    }
}
