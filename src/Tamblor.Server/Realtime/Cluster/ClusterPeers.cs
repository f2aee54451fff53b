using Orleans.Runtime;

namespace Tamblor.Server.Realtime.Cluster;

/// <summary>Whether another server of the cluster is up: a grain can only be handed over to one that is.</summary>
internal sealed class ClusterPeers(IClusterMembershipService membership, ILocalSiloDetails local)
{
    public bool AnyOtherActive => membership.CurrentSnapshot.Members.Values
        .Any(member => member.Status == SiloStatus.Active && !member.SiloAddress.Equals(local.SiloAddress));
}
