/*
 * Listens on a loopback port the system picks and pipes each connection to a target port on the
 * same machine, counting connections as they arrive. Start opens the listener and launches the
 * accept loop, which gives each client its own PassOnAsync task, so connections run side by side.
 * Dispose cancels the token the loop waits on, which ends accepting.
 */
using System.Net;
using System.Net.Sockets;

namespace Tamblor.EndToEnd.Tests.Desktop;

/// <summary>A loopback port that passes every connection on to another port, byte for byte: a man in the middle.</summary>
internal sealed class TcpRelay : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly int target;
    private int connections;

    private TcpRelay(int target) => this.target = target;

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public int Connections => Volatile.Read(ref connections);

    public static TcpRelay Start(int target)
    {
        var relay = new TcpRelay(target);
        relay.listener.Start();
        _ = relay.AcceptAsync();
        return relay;
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            // Counted on accept, before the target is contacted, so a connection the target
            // refuses still counts.
            Interlocked.Increment(ref connections);
            _ = PassOnAsync(client);
        }
    }

    private async Task PassOnAsync(TcpClient client)
    {
        using (client)
        using (var server = new TcpClient())
        {
            await server.ConnectAsync(IPAddress.Loopback, target);
            var up = client.GetStream().CopyToAsync(server.GetStream());
            var down = server.GetStream().CopyToAsync(client.GetStream());
            // The first direction to end finishes the wait; leaving the using blocks then closes
            // both sockets, which ends the other direction too.
            await Task.WhenAny(up, down);
        }
    }
}
