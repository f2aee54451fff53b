using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Replays;

/// <summary>Section "Replays".</summary>
internal sealed class ReplaySettings
{
    public const string Section = "Replays";

    /// <summary>Days a finished match stays readable; the maintenance sweep deletes older ones.</summary>
    [Range(1, 3650)]
    public int KeepDays { get; set; } = 14;

    public TimeSpan Keep => TimeSpan.FromDays(KeepDays);
}
