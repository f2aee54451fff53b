/*
 * Ties the hash of an access token to its user and lifetime.
 */
namespace Tamblor.Server.Social.Entities;

internal sealed class SocialAccessToken
{
    public required byte[] TokenHash { get; set; }
    public required string UserId { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime ExpiresAt { get; set; }
}
