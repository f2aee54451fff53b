using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Store;

/// <summary>
/// One coin-pack button. It shows the store's price once the store is ready, and a turning ring in its place while
/// this pack waits for the player's answer in the browser; no pack can be bought while another one waits.
/// </summary>
public sealed class BuyItemControl : Component
{
    public const string PriceUnknown = "···";

    /// <summary>The coin-pack button index, 1 to 5.</summary>
    public int index;

    public Text? priceText;
    public Button? button;

    /// <summary>Shown in the price's place while this pack's purchase is under way.</summary>
    public GameObject? progress;

    private bool priceKnown;

    /// <summary>The button.</summary>
    public void buyItem() => GameManager.Instance.IAPControl?.OnPurchaseClicked(index);

    protected override void Update()
    {
        var store = GameManager.Instance.IAPControl;
        var busy = store?.purchasing == index;
        if (priceText is not null)
        {
            // The store's price is looked up once it is ready; it does not change during a run.
            if (!priceKnown)
            {
                var price = store?.PriceOf(index);
                priceKnown = price is not null;
                priceText.Content = price ?? PriceUnknown;
            }
            if (priceText.GameObject.ActiveSelf == busy)
            {
                priceText.GameObject.SetActive(!busy);
            }
        }
        if (progress is not null && progress.ActiveSelf != busy)
        {
            progress.SetActive(busy);
        }
        if (button is not null)
        {
            button.Interactable = store is { controller: not null, purchasing: 0 };
        }
    }
}
