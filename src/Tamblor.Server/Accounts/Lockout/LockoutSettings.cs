using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Accounts.Lockout;

/// <summary>Section "Lockout": wrong passwords for one e-mail address before its sign-ins are refused for a while.</summary>
internal sealed class LockoutSettings
{
    public const string Section = "Lockout";

    /// <summary>Wrong passwords within <see cref="WindowMinutes"/> that lock the address.</summary>
    [Range(1, 1_000_000)]
    public int MaxFailedPasswords { get; set; } = 10;

    [Range(1, 7 * 24 * 60)]
    public int WindowMinutes { get; set; } = 15;

    /// <summary>How long a locked address is refused, even with the right password.</summary>
    [Range(1, 7 * 24 * 60)]
    public int LockMinutes { get; set; } = 15;

    public TimeSpan Window => TimeSpan.FromMinutes(WindowMinutes);

    public TimeSpan Lock => TimeSpan.FromMinutes(LockMinutes);
}
