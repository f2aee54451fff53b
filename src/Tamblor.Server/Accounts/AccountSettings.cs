using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Accounts;

/// <summary>Section "Sessions".</summary>
internal sealed class SessionSettings
{
    public const string Section = "Sessions";

    /// <summary>How long a session ticket stays valid after sign-in.</summary>
    [Range(1, 366 * 24 * 60)]
    public int LifetimeMinutes { get; set; } = 24 * 60;

    public TimeSpan Lifetime => TimeSpan.FromMinutes(Math.Max(1, LifetimeMinutes));
}

/// <summary>Section "Limits": sizes the account API accepts; beyond them it answers 400.</summary>
internal sealed class DataLimits
{
    public const string Section = "Limits";

    [Range(1, int.MaxValue)]
    public int MaxKeyLength { get; set; } = 64;
    [Range(1, int.MaxValue)]
    public int MaxValueLength { get; set; } = 10_000;
    [Range(1, int.MaxValue)]
    public int MaxKeysPerWrite { get; set; } = 20;
    [Range(1, int.MaxValue)]
    public int MaxKeysPerRecord { get; set; } = 200;
    [Range(1024, int.MaxValue)]
    public int MaxRequestBodyBytes { get; set; } = 64 * 1024;
    [Range(0, int.MaxValue)]
    public int MaxFriends { get; set; } = 500;
    [Range(0, int.MaxValue)]
    public int MaxBlocked { get; set; } = 500;
}
