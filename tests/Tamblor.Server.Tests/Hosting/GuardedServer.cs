using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Hosting;

/// <summary>
/// A real server on loopback (SQLite in a fresh folder) whose log the test reads, with tight limits of its own:
/// every test class gets a server of its own, so one class's faults never use up another's limits.
/// </summary>
public class GuardedServer : IAsyncLifetime
{
    private RunningServer? running;
    private TestServer? server;

    public CapturedLog Log { get; } = new();

    public string DataFolder { get; } = Directory.CreateTempSubdirectory("tamblor-guard-tests-").FullName;

    public TestServer Server => server ?? throw new InvalidOperationException("The server has not started.");

    protected virtual IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "100000",
        ["RateLimits:Registration:PermitLimit"] = "100000",
        ["RateLimits:Recovery:PermitLimit"] = "100000",
    };

    public async Task InitializeAsync()
    {
        running = await TamblorServer.StartAsync(new ServerOptions
        {
            Urls = ["http://127.0.0.1:0"],
            DataFolder = DataFolder,
            UseSettingsFile = false,
            UseEnvironment = false,
            Settings = Settings,
            LoggerProvider = Log,
        });
        server = new TestServer(running, DataFolder, StoreKind.Sqlite);
    }

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
        Log.Dispose();
        Directory.Delete(DataFolder, recursive: true);
    }

    /// <summary>Log lines of errors or with an exception (a stack trace): client mistakes must cause none.</summary>
    public IReadOnlyList<LogLine> Faults() =>
        Log.Lines.Where(l => l.Level >= Microsoft.Extensions.Logging.LogLevel.Error || l.Exception is not null).ToList();
}
