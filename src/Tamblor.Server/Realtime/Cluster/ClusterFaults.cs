namespace Tamblor.Server.Realtime.Cluster;

/// <summary>What a grain call fails with when the server holding the grain has died or cannot be reached.</summary>
internal static class ClusterFaults
{
    // Orleans rejects messages to a server it cannot reach, and times out calls that one took with it.
    public static bool IsUnreachable(Exception ex) => ex is OrleansMessageRejectionException or TimeoutException;
}
