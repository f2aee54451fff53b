namespace Tamblor.Server.Accounts.Entities;

/// <summary>
/// A social-network friend of an account, as the provider reported at the account's last social sign-in or link.
/// Kept instead of the access token, so friends lists need no stored token.
/// </summary>
internal sealed class SocialFriend
{
    public required string AccountId { get; set; }
    public required string SocialId { get; set; }
    public required string SocialName { get; set; }
}
