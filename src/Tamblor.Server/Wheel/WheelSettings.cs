using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Wheel;

/// <summary>Section "Wheel".</summary>
internal sealed class WheelSettings : IValidatableObject
{
    public const string Section = "Wheel";
    public const int MinSectors = 2;
    public const int MaxSectors = 24;
    public const int MaxPrize = 10_000_000;

    // Small prizes often, big ones rarely: a paid spin returns a little less than its price on average.
    private static readonly WheelSector[] DefaultSectors =
    [
        new() { Coins = 100, Weight = 300 },
        new() { Coins = 500, Weight = 150 },
        new() { Coins = 200, Weight = 250 },
        new() { Coins = 2000, Weight = 20 },
        new() { Coins = 150, Weight = 250 },
        new() { Coins = 1000, Weight = 40 },
        new() { Coins = 250, Weight = 200 },
        new() { Coins = 5000, Weight = 5 },
    ];

    /// <summary>How long after a free spin the next one is due, by the server's clock.</summary>
    [Range(1, 7 * 24 * 3600)]
    public int FreeTurnIntervalSeconds { get; set; } = 8 * 3600;

    /// <summary>Price of a paid spin in coins.</summary>
    [Range(1, MaxPrize)]
    public int TurnCost { get; set; } = 300;

    public bool PaidTurnsEnabled { get; set; } = true;

    /// <summary>The sectors in wheel order; unset: the eight of the game's own wheel.</summary>
    public WheelSector[]? Sectors { get; set; }

    public IReadOnlyList<WheelSector> EffectiveSectors => Sectors ?? DefaultSectors;

    public TimeSpan FreeTurnInterval => TimeSpan.FromSeconds(FreeTurnIntervalSeconds);

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        var sectors = EffectiveSectors;
        if (sectors.Count is < MinSectors or > MaxSectors)
        {
            yield return new ValidationResult($"must list {MinSectors} to {MaxSectors} sectors", [nameof(Sectors)]);
            yield break;
        }
        long total = 0;
        for (var i = 0; i < sectors.Count; i++)
        {
            if (sectors[i].Coins is < 1 or > MaxPrize || sectors[i].Weight < 1)
            {
                yield return new ValidationResult($"needs Coins of 1 to {MaxPrize} and a Weight of at least 1", [$"{nameof(Sectors)}:{i}"]);
            }
            total += sectors[i].Weight;
        }
        if (total > int.MaxValue)
        {
            yield return new ValidationResult("weights must add up to at most 2147483647", [nameof(Sectors)]);
        }
    }
}

internal sealed class WheelSector
{
    public int Coins { get; set; }
    public int Weight { get; set; }
}
