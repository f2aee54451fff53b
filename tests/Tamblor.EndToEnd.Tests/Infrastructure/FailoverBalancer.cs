using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Tamblor.EndToEnd.Tests.Infrastructure;

/// <summary>
/// The load balancer in front of a cluster, as players meet it: one address that passes each new connection to
/// the first of its servers that takes it (the first is the main one, the rest stand by), byte for byte. A server
/// that dies takes its connections with it; the next ones go to the server after it.
/// </summary>
public sealed class FailoverBalancer : IAsyncDisposable
{
    private static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(2);

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly IReadOnlyList<Uri> servers;
    private readonly CancellationTokenSource stopping = new();
    private readonly ConcurrentDictionary<Uri, int> open = new();
    private readonly ConcurrentDictionary<Task, byte> passing = new();
    private readonly Task accepting;

    public FailoverBalancer(params Uri[] servers)
    {
        this.servers = servers;
        listener.Start();
        Address = new Uri($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/");
        accepting = AcceptAsync();
    }

    /// <summary>The address the players are given.</summary>
    public Uri Address { get; }

    /// <summary>The connections open through this balancer to <paramref name="server"/> now.</summary>
    public int OpenTo(Uri server) => open.TryGetValue(server, out var count) ? count : 0;

    public async ValueTask DisposeAsync()
    {
        await stopping.CancelAsync();
        listener.Stop();
        await accepting;
        await Task.WhenAll(passing.Keys);
        stopping.Dispose();
    }

    private async Task AcceptAsync()
    {
        while (true)
        {
            Socket client;
            try
            {
                client = await listener.AcceptSocketAsync(stopping.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var pass = PassAsync(client);
            passing.TryAdd(pass, 0);
            _ = pass.ContinueWith(done => passing.TryRemove(done, out _), TaskScheduler.Default);
        }
    }

    private async Task PassAsync(Socket client)
    {
        using (client)
        {
            foreach (var server in servers)
            {
                using var upstream = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                using (var connect = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token))
                {
                    connect.CancelAfter(ConnectTimeout);
                    try
                    {
                        await upstream.ConnectAsync(server.Host, server.Port, connect.Token);
                    }
                    catch (Exception ex) when (ex is SocketException or OperationCanceledException)
                    {
                        // Down or not answering: the next server stands by for it.
                        continue;
                    }
                }
                open.AddOrUpdate(server, 1, (_, count) => count + 1);
                try
                {
                    client.NoDelay = true;
                    await Task.WhenAny(CopyAsync(client, upstream), CopyAsync(upstream, client));
                }
                finally
                {
                    open.AddOrUpdate(server, 0, (_, count) => count - 1);
                }
                return;
            }
        }
    }

    /// <summary>Copies until either side ends; then both sockets are closed, so the other end sees the loss too.</summary>
    private async Task CopyAsync(Socket from, Socket to)
    {
        var buffer = new byte[16 * 1024];
        try
        {
            while (true)
            {
                var read = await from.ReceiveAsync(buffer, SocketFlags.None, stopping.Token);
                if (read == 0)
                {
                    return;
                }
                await to.SendAsync(buffer.AsMemory(0, read), SocketFlags.None, stopping.Token);
            }
        }
        catch (Exception ex) when (ex is SocketException or OperationCanceledException or ObjectDisposedException)
        {
            // The connection ended on one side; closing both below passes that on.
        }
    }
}
