namespace Tamblor.Game.Platform.Purchasing;

/// <summary>
/// The platform's in-app purchase service for consumable products. Every callback of the listener arrives on the
/// loop of the instance that initialised the service.
/// </summary>
public interface IPurchaseService
{
    /// <summary>
    /// Connects to the store with these products. Then the listener hears that it is ready (or why not), and every
    /// purchase confirmed earlier but never consumed (the game stopped in between) is handed to it to process.
    /// </summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);
}

public enum ProductType
{
    Consumable,
}

public sealed record ProductDefinition(string id, ProductType type);

/// <summary>A product as the store sells it: its id and the store's price text.</summary>
public sealed record StoreProduct(string id, string price);

/// <summary>A purchase the player confirmed, to be processed and consumed; Receipt is the store's signed proof.</summary>
public sealed record PurchasedProduct(string id, string transactionId, string receipt);

/// <summary>What a consumption did: the coins the store credited and the stored balance after it.</summary>
public sealed record ConsumedPurchase(string id, int coinsCredited, int balance);
