namespace Tamblor.Protocol.Store;

/// <summary>
/// Paths of the purchase service. Everything under /api needs a session ticket; the confirmation page is reached by
/// its purchase's secret id. The id travels in query strings and bodies, never in a path, which logs may show.
/// </summary>
public static class StoreRoutes
{
    public const string Products = "/api/store/products";
    public const string Purchases = "/api/store/purchases";
    public const string Pending = "/api/store/purchases/pending";
    public const string Status = "/api/store/purchases/status";
    public const string PurchaseParameter = "purchase";
    public const string Consume = "/api/store/receipts/consume";

    /// <summary>The page where the player confirms or cancels a purchase: {public base}/store/confirm?purchase={purchase id}.</summary>
    public const string ConfirmPage = "/store/confirm";

    public static string Purchase(string purchaseId) => $"{Status}?{PurchaseParameter}={Uri.EscapeDataString(purchaseId)}";
}
