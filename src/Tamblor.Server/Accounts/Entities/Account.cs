namespace Tamblor.Server.Accounts.Entities;

/// <summary>One player account. Each sign-in kind that the account has fills its own column.</summary>
internal sealed class Account
{
    public required string Id { get; set; }
    public string? CustomId { get; set; }
    public string? Email { get; set; }
    public string? NormalizedEmail { get; set; }
    public string? Username { get; set; }
    public string? NormalizedUsername { get; set; }
    public string? PasswordHash { get; set; }
    public string? DisplayName { get; set; }
    public string? SocialId { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime LastLoginAt { get; set; }
}
