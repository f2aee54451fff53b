namespace Tamblor.Server.Realtime.Cluster;

/// <summary>
/// The Orleans cluster the server's silo joins ("Realtime:Cluster" section). Without a Redis connection string
/// (ConnectionStrings:Redis) the silo is a cluster of its own on loopback; with one, every server with the same
/// cluster and service ids forms one cluster.
/// </summary>
internal sealed class ClusterSettings
{
    public const string Section = "Realtime:Cluster";

    public string ClusterId { get; set; } = "tamblor";

    public string ServiceId { get; set; } = "tamblor";

    /// <summary>Port for silo-to-silo traffic; 0 picks a free one.</summary>
    public int SiloPort { get; set; }

    /// <summary>The address other silos reach this one at.</summary>
    public string AdvertisedAddress { get; set; } = "127.0.0.1";
}
