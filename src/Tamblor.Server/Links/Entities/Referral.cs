namespace Tamblor.Server.Links.Entities;

/// <summary>
/// A new account that arrived through a player's link, and the credit the referrer got for it. One row per
/// referred account: the key is what makes a referral count once.
/// </summary>
internal sealed class Referral
{
    public required string ReferreeId { get; set; }
    public required string ReferrerId { get; set; }
    public required string TransactionId { get; set; }
    public required string LinkCode { get; set; }
    public required string Bucket { get; set; }
    public int Amount { get; set; }

    /// <summary>The referred account's address when it claimed; shown to that account only.</summary>
    public string? ClaimIp { get; set; }

    public DateTime CreatedAt { get; set; }
}
