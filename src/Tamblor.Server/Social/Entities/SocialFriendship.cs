namespace Tamblor.Server.Social.Entities;

/// <summary>Social friendships are mutual: one row per direction.</summary>
internal sealed class SocialFriendship
{
    public required string UserId { get; set; }
    public required string FriendId { get; set; }
}
