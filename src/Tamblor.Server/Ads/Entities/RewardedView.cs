namespace Tamblor.Server.Ads.Entities;

/// <summary>
/// A rewarded video served to an account. Its id is the view token the game redeems once the video reported its
/// reward; the coins are fixed when it is served.
/// </summary>
internal sealed class RewardedView
{
    public required string Id { get; set; }
    public required string AccountId { get; set; }
    public required string UnitId { get; set; }
    public int Coins { get; set; }
    public DateTime ServedAt { get; set; }
    public DateTime ExpiresAt { get; set; }
    public DateTime? RedeemedAt { get; set; }
}
