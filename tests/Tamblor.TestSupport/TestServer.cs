using Tamblor.Server;

namespace Tamblor.TestSupport;

/// <summary>A real server on a loopback port with its own store, and helpers to call it.</summary>
public sealed class TestServer(RunningServer server, string dataFolder, StoreKind store) : ServerClient(server.BaseAddress), IAsyncDisposable
{
    public StoreKind Store => store;

    public string DataFolder => dataFolder;

    public string OutboxFolder => Path.Combine(dataFolder, "outbox");

    /// <summary>The running server's services, for tests that arrange what no endpoint offers (a tournament's end).</summary>
    public IServiceProvider Services => server.Services;

    public async ValueTask DisposeAsync()
    {
        Dispose();
        await server.DisposeAsync();
    }
}
