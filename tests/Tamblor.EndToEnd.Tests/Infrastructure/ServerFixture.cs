/*
 * Starts at most one server per store kind, when a test first asks for it, and removes what the
 * servers left behind at the end. ServerAsync keeps the start task in a dictionary under a lock,
 * and StartAsync gives each server its own temporary folder and, for PostgreSQL, a newly created
 * database. DisposeAsync stops the servers before it deletes folders and drops the database,
 * because a running server may still be using them.
 */
using Npgsql;
using Tamblor.Server;

namespace Tamblor.EndToEnd.Tests.Infrastructure;

/// <summary>
/// The real server on a free loopback port, one per database provider, started on first use and shared by the
/// end-to-end tests: SQLite in a temporary folder, PostgreSQL in a fresh database dropped afterwards.
/// </summary>
public sealed class ServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Holds start tasks and not finished servers, so callers that arrive during a start await the
    /// same one. A failed start stays here too, and later callers get the same exception.
    /// </summary>
    private readonly Dictionary<StoreKind, Task<RunningServer>> servers = [];
    private readonly List<string> folders = [];
    private readonly Lock gate = new();
    private string? database;

    public static IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "100000",
        ["RateLimits:Registration:PermitLimit"] = "100000",
        ["RateLimits:Recovery:PermitLimit"] = "100000",
        ["Logging:LogLevel:Default"] = "Warning",
    };

    public Task<RunningServer> ServerAsync(StoreKind store)
    {
        lock (gate)
        {
            if (!servers.TryGetValue(store, out var server))
            {
                // StartAsync runs on this thread up to its first real wait and takes the gate
                // again inside; that works because the lock can be re-entered by the thread
                // holding it.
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
            // A start that failed has no server to dispose, and reading its Result would throw and
            // stop the rest of the cleanup.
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
            await using var connection = new NpgsqlConnection(PostgresEnvironment.ConnectionString);
            await connection.OpenAsync();
            // FORCE ends sessions still open on the database, which would otherwise make the drop
            // fail; IF EXISTS covers a name that was set before its CREATE failed.
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }

    private async Task<RunningServer> StartAsync(StoreKind store)
    {
        var folder = Directory.CreateTempSubdirectory("tamblor-e2e-server-").FullName;
        lock (gate)
        {
            folders.Add(folder);
        }
        return await TamblorServer.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataFolder = folder,
            PostgresConnectionString = store == StoreKind.Postgres ? await CreateDatabaseAsync() : null,
            UseSettingsFile = false,
            UseEnvironment = false,
            Settings = Settings,
        });
    }

    private async Task<string> CreateDatabaseAsync()
    {
        var admin = PostgresEnvironment.ConnectionString
            ?? throw new InvalidOperationException($"{PostgresEnvironment.Variable} is not set, so the PostgreSQL cases cannot run. test.sh sets it.");
        // The N format gives 32 hex digits without dashes, so each run gets a fresh name that
        // needs no escaping inside the quotes.
        database = $"tamblor_e2e_{Guid.NewGuid():N}";
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE \"{database}\"", connection);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = database }.ConnectionString;
    }
}

[CollectionDefinition(Name)]
public sealed class ServerCollection : ICollectionFixture<ServerFixture>
{
    public const string Name = "Server";
}
