namespace Tamblor.Game.Platform.Purchasing;

/// <summary>The game's side of the purchase service: the callbacks it delivers, on the game's loop.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IExtensionProvider extensions);

    void OnInitializeFailed(string reason);

    /// <summary>A confirmed purchase; the listener credits it and consumes it through the controller.</summary>
    void ProcessPurchase(PurchasedProduct product);

    void OnPurchaseFailed(string productId, string reason);
}
