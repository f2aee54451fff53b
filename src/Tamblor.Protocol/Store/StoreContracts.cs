namespace Tamblor.Protocol.Store;

/// <summary>A coin pack on sale: its product id, the coins it credits and its price as the store shows it.</summary>
public sealed record ProductInfo(string ProductId, int Coins, string Price);

public sealed record ProductsResponse(IReadOnlyList<ProductInfo> Products);

public sealed record StartPurchaseRequest(string? ProductId);

/// <summary>
/// A purchase waiting for the player: ConfirmAddress is the page that shows product and price with confirm and
/// cancel. The purchase id is a secret of this player's game, as the page needs nothing else.
/// </summary>
public sealed record StartPurchaseResponse(string PurchaseId, string ConfirmAddress, DateTimeOffset ExpiresAt);

/// <summary>States a purchase goes through; a confirmed one carries its receipt until it is consumed.</summary>
public static class PurchaseStates
{
    public const string Awaiting = "Awaiting";
    public const string Confirmed = "Confirmed";
    public const string Cancelled = "Cancelled";
    public const string Expired = "Expired";
    public const string Consumed = "Consumed";
}

/// <summary>What the server signed: this purchase of this product for this account. Signature is base64url HMAC-SHA256.</summary>
public sealed record PurchaseReceipt(string PurchaseId, string AccountId, string ProductId, int Coins, string Signature);

public sealed record PurchaseStatus(string PurchaseId, string ProductId, string State, PurchaseReceipt? Receipt);

/// <summary>The account's confirmed purchases that were never consumed, oldest first.</summary>
public sealed record PendingPurchasesResponse(IReadOnlyList<PurchaseReceipt> Purchases);

/// <summary>Consumes a receipt; Credit false consumes it without coins (a product this game does not sell).</summary>
public sealed record ConsumeRequest(PurchaseReceipt? Receipt, bool Credit = true);

/// <summary>The coins credited by this receipt and the account's stored balance after it.</summary>
public sealed record ConsumeResponse(string PurchaseId, string ProductId, int CoinsCredited, int Balance);
