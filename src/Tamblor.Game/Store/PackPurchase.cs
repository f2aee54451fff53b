using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Store;

/// <summary>Buying a chat or emoji pack with coins: the price is taken, the pack recorded and the card marked owned.</summary>
internal static class PackPurchase
{
    /// <summary>False, with the not-enough-coins dialog shown, when the balance is below the price; nothing is charged then.</summary>
    public static bool TryBuy(int price, Action<PlayFabManager, int> record, int index, Button? button, Text? buttonText)
    {
        var manager = GameManager.Instance;
        if (manager.myPlayerData.GetCoins() < price)
        {
            manager.dialog?.SetActive(true);
            return false;
        }
        var account = PlayFabManager.instance ?? throw new InvalidOperationException("Buying a pack needs the signed-in PlayFabManager.");
        account.addCoinsRequest(-price);
        record(account, index);
        MarkOwned(button, buttonText);
        return true;
    }

    public static void MarkOwned(Button? button, Text? buttonText)
    {
        if (button is not null)
        {
            button.Interactable = false;
        }
        if (buttonText is not null)
        {
            buttonText.Content = PackPrice.OwnedLabel;
        }
    }
}
