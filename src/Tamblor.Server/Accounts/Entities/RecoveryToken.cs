namespace Tamblor.Server.Accounts.Entities;

/// <summary>A password-reset link; only its SHA-256 is kept. Used once, then UsedAt is set.</summary>
internal sealed class RecoveryToken
{
    public required byte[] TokenHash { get; set; }
    public required string AccountId { get; set; }
    public DateTime CreatedAt { get; set; }
    public DateTime ExpiresAt { get; set; }
    public DateTime? UsedAt { get; set; }
}
