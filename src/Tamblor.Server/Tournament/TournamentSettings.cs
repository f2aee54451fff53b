using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Tournament;

/// <summary>Section "Tournament".</summary>
internal sealed class TournamentSettings : IValidatableObject
{
    public const string Section = "Tournament";

    /// <summary>Smallest payout, in coins.</summary>
    [Range(1, int.MaxValue)]
    public int MinPayout { get; set; } = 10;

    /// <summary>Largest payout, in coins.</summary>
    [Range(1, int.MaxValue)]
    public int MaxPayout { get; set; } = 200;

    /// <summary>Most entries the leaderboard listing returns, best first.</summary>
    [Range(3, 10_000)]
    public int ListingSize { get; set; } = 100;

    /// <summary>How often ended tournaments are looked for and their final standings written.</summary>
    [Range(1, 3600)]
    public int CloseCheckSeconds { get; set; } = 30;

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (MinPayout > MaxPayout)
        {
            yield return new ValidationResult("must not be above MaxPayout", [nameof(MinPayout)]);
        }
    }
}
