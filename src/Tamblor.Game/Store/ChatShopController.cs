using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Store;

/// <summary>One chat-phrase pack for sale: its name, its six phrases and the control that buys it with coins.</summary>
public sealed class ChatShopController : Component
{
    public const int PhraseSlots = 6;

    public Text? priceText;
    public Text? chatName;
    public Button? button;
    public Text? buttonText;
    public int price;
    public int index;

    /// <summary>The phrase elements, each with its text label as the first child.</summary>
    public GameObject[] bubbles = [];

    public void fillData(int i)
    {
        index = i;
        price = StaticStrings.chatPrices[i];
        if (priceText is not null)
        {
            priceText.Content = PackPrice.Format(price);
        }
        if (chatName is not null)
        {
            chatName.Content = StaticStrings.chatNames[i];
        }
        var phrases = StaticStrings.chatMessagesExtended[i];
        for (var j = 0; j < bubbles.Length; j++)
        {
            var shown = j < phrases.Length;
            bubbles[j].SetActive(shown);
            if (shown && bubbles[j].ChildCount > 0 && bubbles[j].GetChild(0).GetComponent<Text>() is { } label)
            {
                label.Content = phrases[j];
            }
        }
        var owned = GameManager.Instance.myPlayerData.GetChats();
        if (owned.Length > 0 && MyPlayerData.OwnsPack(owned, i))
        {
            PackPurchase.MarkOwned(button, buttonText);
        }
    }

    // Bound here rather than on the card template: a copied button starts without the template's listeners.
    protected override void Awake()
    {
        if (button is not null)
        {
            button.OnClick += buyChat;
        }
    }

    /// <summary>The card's buy control.</summary>
    public void buyChat() => PackPurchase.TryBuy(price, (account, pack) => account.updateBoughtChats(pack), index, button, buttonText);
}
