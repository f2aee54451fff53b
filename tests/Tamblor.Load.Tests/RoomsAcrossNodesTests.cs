/*
 * Runs the rooms scenario against two server processes that share one database and one Redis, so
 * events must cross from node to node. TwoNodeCluster starts the servers once for the test class,
 * and ClusterFact decides whether the test that needs them runs. The seat distribution is checked
 * separately as plain arithmetic on RoomsOptions.NodeOf.
 */
using System.Globalization;

namespace Tamblor.Load.Tests;

/// <summary>Two server processes of one cluster (PostgreSQL and Redis from test.sh), which the rooms run spreads its players over.</summary>
public sealed class TwoNodeCluster : IAsyncLifetime
{
    public const string RedisVariable = "TAMBLOR_TEST_REDIS";
    private TestDatabase? database;

    /// <summary>
    /// A variable set to an empty string counts as not set.
    /// </summary>
    public static string? Redis => Environment.GetEnvironmentVariable(RedisVariable) is { Length: > 0 } value ? value : null;

    public IReadOnlyList<ServerProcess> Nodes { get; private set; } = [];

    public async Task InitializeAsync()
    {
        // Returning quietly leaves Nodes empty, so the seat theory, which shares this fixture but
        // needs no server, can still run.
        if (Redis is null || PostgresEnvironment.ConnectionString is null)
        {
            return;
        }
        database = await TestDatabase.CreateAsync("tamblor_load");
        // Both nodes get the same settings, and the shared cluster id is what joins them; its
        // fresh GUID differs on every run. The raised limits keep sign-ins from being refused.
        string[] settings =
        [
            $"--ConnectionStrings:Postgres={database.ConnectionString}", $"--ConnectionStrings:Redis={Redis}",
            $"--Realtime:Cluster:ClusterId=tamblor-load-{Guid.NewGuid():N}",
            "--RateLimits:SignIn:PermitLimit=1000000000", "--RateLimits:Account:PermitLimit=1000000000",
        ];
        // The first node makes the store; the second joins once it is ready.
        var first = await ServerProcess.StartAsync(settings);
        Nodes = [first, await ServerProcess.StartAsync(settings)];
    }

    public async Task DisposeAsync()
    {
        // The nodes stop in reverse order of starting, and the database goes last because they use
        // it until then.
        foreach (var node in Nodes.Reverse())
        {
            await node.DisposeAsync();
        }
        if (database is not null)
        {
            await database.DisposeAsync();
        }
    }
}

/// <summary>Needs Redis and PostgreSQL: skipped without them locally, run (and failing) without them in CI.</summary>
public sealed class ClusterFactAttribute : FactAttribute
{
    public ClusterFactAttribute()
    {
        // This reads static properties because an attribute is built without access to the
        // fixture.
        if ((TwoNodeCluster.Redis is null || PostgresEnvironment.ConnectionString is null) && !PostgresEnvironment.IsCi)
        {
            Skip = $"{TwoNodeCluster.RedisVariable} and {PostgresEnvironment.Variable} are needed for the cluster (test.sh sets both).";
        }
    }
}

public sealed class RoomsAcrossNodesTests(TwoNodeCluster cluster) : IClassFixture<TwoNodeCluster>
{
    [ClusterFact]
    public async Task Rooms_spread_over_two_nodes_relay_every_event_across_them_and_report_each_node_and_the_total()
    {
        var servers = cluster.Nodes.Select(node => node.BaseAddress).ToArray();

        var report = await new RoomsScenario(new RoomsOptions(servers, Rooms: 6, Rate: 20, Seconds: 2, WarmupSeconds: 1, Flooders: 0)).RunAsync(CancellationToken.None);

        // Lost and reordered events are counted apart, since totals alone would not reveal a
        // change of order.
        Assert.Equal((0L, 0L, 0L), (report.Errors, report.Lost, report.OutOfOrder));
        Assert.Equal(report.EventsExpected, report.EventsReceived);
        Assert.Equal(servers.Select(s => s.ToString()), report.Nodes.Select(n => n.Server));
        Assert.All(report.Nodes, node =>
        {
            // Six rooms of four seats make 24 players, so an even split gives each node 3 rooms
            // and 12 players.
            Assert.Equal((3, 12), (node.Rooms, node.Players));
            Assert.True(node.EventsIn > 0 && node.EventsOut == node.EventsExpected, $"{node.Server}: in {node.EventsIn}, out {node.EventsOut} of {node.EventsExpected}");
            Assert.True(node.Latency.Count > 0);
            Assert.Equal("metrics", node.CpuSource);
            Assert.True(node.CpuSeconds > 0, $"{node.Server} used {node.CpuSeconds} CPU s");
        });
        // The node figures must add up to the totals, so that no event is counted twice or left
        // out.
        Assert.Equal(report.EventsSent, report.Nodes.Sum(n => n.EventsIn));
        Assert.Equal(report.EventsReceived, report.Nodes.Sum(n => n.EventsOut));
        Assert.Equal(report.Latency.Count, report.Nodes.Sum(n => n.Latency.Count));
        // Each figure is rounded to the hundredth on its own, so their sum may differ by a few hundredths.
        Assert.Equal(report.ServerCpuSeconds!.Value, report.Nodes.Sum(n => n.CpuSeconds!.Value), 0.015 * report.Nodes.Count);
        // Different process ids show that two servers really answered.
        Assert.NotEqual(report.Nodes[0].Pid, report.Nodes[1].Pid);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_rooms_seats_use_as_many_different_nodes_as_there_are_and_rooms_start_evenly_on_every_node(int nodes)
    {
        // Thirty divides evenly by 1, 2, 3 and 5.
        const int rooms = 30;

        var seatsOnDistinctNodes = Enumerable.Range(0, rooms)
            .Select(room => Enumerable.Range(0, RoomsOptions.SeatsPerRoom).Select(seat => RoomsOptions.NodeOf(room, seat, nodes)).Distinct().Count());
        var roomsPerNode = Enumerable.Range(0, rooms).GroupBy(room => RoomsOptions.NodeOf(room, 0, nodes)).Select(g => g.Count()).ToList();

        // With 5 nodes a room can reach only 4 of them, one per seat.
        Assert.All(seatsOnDistinctNodes, distinct => Assert.Equal(Math.Min(nodes, RoomsOptions.SeatsPerRoom), distinct));
        // Grouping drops nodes without rooms, so the count catches a node that was left out.
        Assert.Equal(nodes, roomsPerNode.Count);
        Assert.True(roomsPerNode.Max() - roomsPerNode.Min() <= 1, string.Join(", ", roomsPerNode.Select(n => n.ToString(CultureInfo.InvariantCulture))));
    }
}
