namespace Tamblor.Server.Accounts.Entities;

/// <summary>AccountId blocked BlockedId: nothing BlockedId sends reaches AccountId, and neither sees the other's status.</summary>
internal sealed class Block
{
    public required string AccountId { get; set; }
    public required string BlockedId { get; set; }
    public DateTime CreatedAt { get; set; }
}
