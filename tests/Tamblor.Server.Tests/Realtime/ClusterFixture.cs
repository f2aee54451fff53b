/*
 * Starts two servers that share one database and one cluster id, and hands them to the tests as
 * First and Second. StartAsync gives each its own data folder and a free local port. When Redis or
 * PostgreSQL isn't configured, nothing is started and both properties stay null. DisposeAsync
 * takes down the servers, then their folders, then the database.
 */
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>
/// Two servers in one Orleans cluster over Redis (TAMBLOR_TEST_REDIS), sharing one PostgreSQL database
/// (TAMBLOR_TEST_POSTGRES) so a session ticket from either works on both. The cluster id is fresh per fixture.
/// </summary>
public sealed class ClusterFixture : IAsyncLifetime
{
    private readonly List<string> folders = [];
    private TestDatabase? database;

    public TestServer First { get; private set; } = null!;

    public TestServer Second { get; private set; } = null!;

    public static string? Redis => ClusterEnvironment.Redis;

    public async Task InitializeAsync()
    {
        if (Redis is null || PostgresEnvironment.ConnectionString is null)
        {
            return;
        }
        database = await TestDatabase.CreateAsync("tamblor_cluster");
        var postgres = database.ConnectionString;
        var clusterId = "tamblor-test-" + Guid.NewGuid().ToString("N");
        First = await StartAsync(postgres, clusterId);
        Second = await StartAsync(postgres, clusterId);
    }

    public async Task DisposeAsync()
    {
        // A server is null here if its start was skipped or never reached, hence the filter.
        // Servers stop first because they still use the folders and the database that are removed
        // after them.
        foreach (var server in new[] { Second, First }.Where(s => s is not null))
        {
            await server.DisposeAsync();
        }
        foreach (var folder in folders)
        {
            Directory.Delete(folder, recursive: true);
        }
        if (database is not null)
        {
            await database.DisposeAsync();
        }
    }

    private async Task<TestServer> StartAsync(string postgres, string clusterId)
    {
        var folder = Directory.CreateTempSubdirectory("tamblor-cluster-tests-").FullName;
        // Listed before the server starts, so that a failed start doesn't leave the folder off the
        // list to delete.
        folders.Add(folder);
        var server = await TamblorServer.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataFolder = folder,
            PostgresConnectionString = postgres,
            UseSettingsFile = false,
            UseEnvironment = false,
            Settings = new Dictionary<string, string?>
            {
                ["ConnectionStrings:Redis"] = Redis,
                ["Realtime:Cluster:ClusterId"] = clusterId,
                ["Realtime:LobbyUpdateMilliseconds"] = "50",
                ["Logging:LogLevel:Default"] = "Warning",
            },
        });
        return new TestServer(server, folder, StoreKind.Postgres);
    }
}
