namespace Tamblor.Game.Platform.Purchasing;

/// <summary>The ready store: its products, starting a purchase and consuming a processed one.</summary>
public interface IStoreController
{
    IReadOnlyList<StoreProduct> products { get; }

    /// <summary>Starts the purchase; the player confirms it outside the game, then the listener processes it or hears why it failed.</summary>
    void InitiatePurchase(string productId);

    /// <summary>
    /// Consumes a processed purchase. With <paramref name="credit"/> the store credits the product's coins to the
    /// account's stored record as it consumes (once, however often this is called); without, it only consumes.
    /// </summary>
    void ConfirmPendingPurchase(PurchasedProduct product, bool credit, Action<ConsumedPurchase> onConsumed, Action<string> onFailed);
}

/// <summary>Store features beyond the common controller.</summary>
public interface IExtensionProvider
{
    /// <summary>Hands every confirmed purchase not yet consumed to the listener again.</summary>
    void RestoreTransactions();
}
