using Tamblor.Server;

namespace Tamblor.TestSupport;

/// <summary>
/// One server per store for a test class, started on first use: SQLite in a fresh temporary folder, PostgreSQL
/// in a fresh database created inside TAMBLOR_TEST_POSTGRES and dropped afterwards.
/// </summary>
public class ServerFixture : IAsyncLifetime
{
    private readonly Dictionary<StoreKind, Task<TestServer>> servers = [];
    private readonly List<string> folders = [];
    private readonly Lock gate = new();
    private TestDatabase? database;

    /// <summary>Raises the rate limits out of the way of tests that sign in many players.</summary>
    public static IReadOnlyDictionary<string, string?> DefaultSettings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "100000",
        ["RateLimits:Registration:PermitLimit"] = "100000",
        ["RateLimits:Recovery:PermitLimit"] = "100000",
        ["Logging:LogLevel:Default"] = "Warning",
    };

    /// <summary>Settings of every server of this fixture.</summary>
    protected virtual IReadOnlyDictionary<string, string?> Settings => DefaultSettings;

    public Task<TestServer> ServerAsync(StoreKind store)
    {
        lock (gate)
        {
            if (!servers.TryGetValue(store, out var server))
            {
                server = StartAsync(store);
                servers[store] = server;
            }
            return server;
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        foreach (var server in servers.Values)
        {
            if (server.IsCompletedSuccessfully)
            {
                await server.Result.DisposeAsync();
            }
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

    private async Task<TestServer> StartAsync(StoreKind store)
    {
        var folder = Directory.CreateTempSubdirectory("tamblor-server-tests-").FullName;
        lock (gate)
        {
            folders.Add(folder);
        }
        var postgres = store == StoreKind.Postgres ? await CreateDatabaseAsync() : null;
        var server = await TamblorServer.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataFolder = folder,
            PostgresConnectionString = postgres,
            UseSettingsFile = false,
            UseEnvironment = false,
            Settings = Settings,
        });
        var started = new TestServer(server, folder, store);
        // A fresh server's first request pays for compiling its pipeline, seconds on a busy machine: the fixture pays
        // it, not a game whose connectivity probe gives up after five.
        using (var first = await started.GetAsync("/connectivity"))
        {
            first.EnsureSuccessStatusCode();
        }
        return started;
    }

    private async Task<string> CreateDatabaseAsync()
    {
        database = await TestDatabase.CreateAsync("tamblor_test");
        return database.ConnectionString;
    }
}
