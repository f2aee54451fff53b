namespace Tamblor.Server.Accounts.Entities;

/// <summary>A coin change the game made, kept so that the same change sent again is applied only once.</summary>
internal sealed class CoinChange
{
    public required string AccountId { get; set; }
    public required string ChangeId { get; set; }
    public int Amount { get; set; }
    public required string Reason { get; set; }
    public DateTime AppliedAt { get; set; }
}
