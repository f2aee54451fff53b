namespace Tamblor.Server.Store.Entities;

/// <summary>
/// One purchase of a coin pack. Coins are fixed when the purchase starts, so a later change of the catalogue does
/// not change what an already paid pack credits. State moves Awaiting → Confirmed or Cancelled, Confirmed → Consumed.
/// </summary>
internal sealed class Purchase
{
    public required string Id { get; set; }
    public required string AccountId { get; set; }
    public required string ProductId { get; set; }
    public int Coins { get; set; }
    public required string Price { get; set; }
    public PurchaseState State { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime ExpiresAt { get; set; }
    public DateTime? ConfirmedAt { get; set; }
    public DateTime? ConsumedAt { get; set; }

    /// <summary>Coins the consumption credited: 0 when the game consumed it without credit.</summary>
    public int CoinsCredited { get; set; }
}

/// <summary>Stored as its number; the values never change meaning.</summary>
internal enum PurchaseState
{
    Awaiting = 0,
    Confirmed = 1,
    Cancelled = 2,
    Consumed = 3,
}
