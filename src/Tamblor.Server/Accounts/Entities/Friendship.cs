namespace Tamblor.Server.Accounts.Entities;

/// <summary>One-way: AccountId lists FriendId among its friends.</summary>
internal sealed class Friendship
{
    public required string AccountId { get; set; }
    public required string FriendId { get; set; }
    public DateTime CreatedAt { get; set; }
}
