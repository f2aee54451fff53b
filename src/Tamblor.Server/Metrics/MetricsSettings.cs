/*
 * Holds whether and where the node answers metrics scrapes, and checks the path when the settings
 * are validated.
 */
using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Metrics;

/// <summary>Section "Metrics".</summary>
internal sealed class MetricsSettings : IValidatableObject
{
    public const string Section = "Metrics";

    /// <summary>Whether the node answers Prometheus scrapes.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The path scrapes ask for.</summary>
    public string Path { get; set; } = "/metrics";

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        // A question mark is refused because a request's path does not include its query, so
        // "/metrics?x=1" could not match. The check also runs when Enabled is false.
        if (!Path.StartsWith('/') || Path.Contains('?', StringComparison.Ordinal))
        {
            yield return new ValidationResult("must be a path starting with /", [nameof(Path)]);
        }
    }
}
