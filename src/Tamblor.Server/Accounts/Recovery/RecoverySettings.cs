using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Accounts.Recovery;

/// <summary>Section "Recovery".</summary>
internal sealed class RecoverySettings
{
    public const string Section = "Recovery";

    /// <summary>How long a password-reset link works.</summary>
    [Range(1, 7 * 24 * 60)]
    public int LinkLifetimeMinutes { get; set; } = 60;
}
