using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Orleans.Configuration;
using StackExchange.Redis;

namespace Tamblor.Server.Realtime.Cluster;

/// <summary>The server's embedded Orleans silo: alone on loopback by default, or one of a Redis-clustered set.</summary>
internal static class SiloSetup
{
    public static void AddSilo(this IHostApplicationBuilder builder, ClusterSettings cluster, string? redisConnectionString)
    {
        var siloPort = cluster.SiloPort > 0 ? cluster.SiloPort : FreePort();
        builder.UseOrleans(silo =>
        {
            if (string.IsNullOrWhiteSpace(redisConnectionString))
            {
                // Each server is its own cluster; a fresh cluster id keeps two servers on one machine apart.
                silo.UseLocalhostClustering(siloPort, gatewayPort: 0, serviceId: cluster.ServiceId, clusterId: $"{cluster.ClusterId}-{Guid.NewGuid():N}");
            }
            else
            {
                silo.UseRedisClustering(options => options.ConfigurationOptions = ConfigurationOptions.Parse(redisConnectionString));
                silo.Configure<ClusterOptions>(options =>
                {
                    options.ClusterId = cluster.ClusterId;
                    options.ServiceId = cluster.ServiceId;
                });
                // The default directory forgets the entries a dead server held, and the next call then makes a second,
                // empty room beside the living one; this one hands them over, so a room keeps one activation.
#pragma warning disable ORLEANSEXP003 // Marked for evaluation; the only in-cluster directory that keeps one activation through a failure.
                silo.AddDistributedGrainDirectory();
#pragma warning restore ORLEANSEXP003
                silo.Configure<ClusterMembershipOptions>(options =>
                {
                    options.ProbeTimeout = TimeSpan.FromSeconds(cluster.ProbeTimeoutSeconds);
                    options.NumMissedProbesLimit = cluster.MissedProbesLimit;
                    options.DeathVoteExpirationTimeout = TimeSpan.FromSeconds(cluster.DeathVoteExpirySeconds);
                    options.TableRefreshTimeout = TimeSpan.FromSeconds(cluster.MembershipRefreshSeconds);
                });
                silo.Configure<GrainDirectoryOptions>(options => options.RangeLeaseDuration = TimeSpan.FromSeconds(cluster.DirectoryLeaseSeconds));
                silo.Configure<ConnectionOptions>(options => options.OpenConnectionTimeout = TimeSpan.FromSeconds(cluster.ConnectTimeoutSeconds));
                silo.ConfigureEndpoints(IPAddress.Parse(cluster.AdvertisedAddress), siloPort, gatewayPort: 0, listenOnAnyHostAddress: false);
            }
        });
    }

    // Below the system's range for outgoing connections (32768 and up on Linux), where a port found free is not taken
    // by the next client connection before the silo binds it moments later.
    private const int FirstPort = 20000;
    private const int PortCount = 12000;

    /// <summary>A loopback port free at the time of asking.</summary>
    private static int FreePort()
    {
        for (var attempt = 0; ; attempt++)
        {
            var port = FirstPort + RandomNumberGenerator.GetInt32(PortCount);
            using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            try
            {
                probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
                return port;
            }
            catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressAlreadyInUse && attempt < 100)
            {
                // Taken: draw another.
            }
        }
    }
}
