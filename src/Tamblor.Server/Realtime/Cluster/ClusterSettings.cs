using System.ComponentModel.DataAnnotations;
using System.Net;

namespace Tamblor.Server.Realtime.Cluster;

/// <summary>
/// The Orleans cluster the server's silo joins ("Realtime:Cluster" section). Without a Redis connection string
/// (ConnectionStrings:Redis) the silo is a cluster of its own on loopback; with one, every server with the same
/// cluster and service ids forms one cluster.
/// </summary>
internal sealed class ClusterSettings : IValidatableObject
{
    public const string Section = "Realtime:Cluster";

    [Required]
    public string ClusterId { get; set; } = "tamblor";

    [Required]
    public string ServiceId { get; set; } = "tamblor";

    /// <summary>Port for silo-to-silo traffic; 0 picks a free one.</summary>
    [Range(0, 65535)]
    public int SiloPort { get; set; }

    /// <summary>The address other silos reach this one at.</summary>
    public string AdvertisedAddress { get; set; } = "127.0.0.1";

    /// <summary>How long a silo waits for another's answer to a liveness probe; with <see cref="MissedProbesLimit"/>, how soon a dead server is noticed.</summary>
    [Range(1, 60)]
    public int ProbeTimeoutSeconds { get; set; } = 5;

    /// <summary>Probes a silo may miss in a row before the others vote it dead.</summary>
    [Range(1, 10)]
    public int MissedProbesLimit { get; set; } = 3;

    /// <summary>At shutdown, how long the node answers not ready before it drops its players (for load balancers to notice).</summary>
    [Range(0, 300)]
    public int DrainDelaySeconds { get; set; }

    /// <summary>At shutdown, how long the node waits for its hubs to see its dropped players go.</summary>
    [Range(1, 300)]
    public int DrainTimeoutSeconds { get; set; } = 10;

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        if (!IPAddress.TryParse(AdvertisedAddress, out _))
        {
            yield return new ValidationResult("must be an IP address", [nameof(AdvertisedAddress)]);
        }
    }
}
