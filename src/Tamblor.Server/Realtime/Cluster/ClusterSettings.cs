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
    public int ProbeTimeoutSeconds { get; set; } = 2;

    /// <summary>Probes a silo may miss in a row before the others vote it dead.</summary>
    [Range(1, 10)]
    public int MissedProbesLimit { get; set; } = 2;

    /// <summary>How long a vote that a silo is dead counts; two unrelated stalls far apart must not add up to a death.</summary>
    [Range(5, 600)]
    public int DeathVoteExpirySeconds { get; set; } = 30;

    /// <summary>How often a silo reads the cluster's membership; a silo cut off from the others learns of its own death by it.</summary>
    [Range(1, 300)]
    public int MembershipRefreshSeconds { get; set; } = 5;

    /// <summary>How long a silo waits for a connection to another to open; a dead machine answers nothing at all.</summary>
    [Range(1, 60)]
    public int ConnectTimeoutSeconds { get; set; } = 5;

    /// <summary>
    /// After a silo dies, how long (counted from its estimated failure) the grains it held may not be placed
    /// anew, so that a silo only cut off, not dead, stops before a second copy of its grains starts elsewhere.
    /// Calls to those grains wait or are answered 503 meanwhile.
    /// </summary>
    [Range(0, 600)]
    public int DirectoryLeaseSeconds { get; set; } = 6;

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
        if (DirectoryLeaseSeconds > 0 && DirectoryLeaseSeconds < MembershipRefreshSeconds)
        {
            // Otherwise a silo cut off from the others could still run its grains when their new copies start.
            yield return new ValidationResult($"must be 0 (no lease) or at least {nameof(MembershipRefreshSeconds)}", [nameof(DirectoryLeaseSeconds)]);
        }

    }
}
