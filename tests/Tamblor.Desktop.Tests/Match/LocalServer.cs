using System.Net;
using System.Net.Sockets;
using Tamblor.Desktop;
using Tamblor.Engine;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>The game's server started inside the test process, on a free loopback port with its own data folder, as the desktop app embeds it.</summary>
public sealed class LocalServer : IAsyncLifetime
{
    private readonly string data = Directory.CreateTempSubdirectory("tamblor-window-server-").FullName;
    private EmbeddedServer? server;

    public Uri Address => server?.Address ?? throw new InvalidOperationException("The server has not started.");

    /// <summary>The server's data folder, for the operator's commands that open its store.</summary>
    public string DataFolder => data;

    public async Task InitializeAsync()
    {
        server = EmbeddedServer.Choose(null, _ => null, new Logger("window-test-server", (_, _) => { }), $"http://127.0.0.1:{FreePort()}", data);
        await server.EnsureRunningAsync();
        Assert.True(server.IsRunningHere, "The test's server did not start in the test process.");
    }

    public async Task DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync();
        }
        Directory.Delete(data, recursive: true);
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
