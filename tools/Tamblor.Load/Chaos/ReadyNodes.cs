namespace Tamblor.Load.Chaos;

/// <summary>Which nodes answer <c>/ready</c>, asked at most once a second per node, as a load balancer's health check would.</summary>
internal sealed class ReadyNodes(IReadOnlyList<Uri> servers) : IDisposable
{
    private static readonly TimeSpan Fresh = TimeSpan.FromSeconds(1);
    private readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(2) };
    private readonly Task<bool>[] answers = servers.Select(_ => Task.FromResult(true)).ToArray();
    private readonly DateTime[] askedAt = new DateTime[servers.Count];
    private readonly Lock gate = new();

    /// <summary>The first ready node from <paramref name="preferred"/> on, or null when none is.</summary>
    public async Task<int?> PickAsync(int preferred, CancellationToken cancellationToken)
    {
        for (var step = 0; step < servers.Count; step++)
        {
            var node = (preferred + step) % servers.Count;
            if (await IsReadyAsync(node).WaitAsync(cancellationToken))
            {
                return node;
            }
        }
        return null;
    }

    public void Dispose() => http.Dispose();

    private Task<bool> IsReadyAsync(int node)
    {
        lock (gate)
        {
            if (DateTime.UtcNow - askedAt[node] > Fresh)
            {
                askedAt[node] = DateTime.UtcNow;
                answers[node] = AskAsync(servers[node]);
            }
            return answers[node];
        }
    }

    private async Task<bool> AskAsync(Uri server)
    {
        try
        {
            using var response = await http.GetAsync(new Uri(server, "ready"));
            return response.IsSuccessStatusCode;
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            // A node that is down or still starting: not ready, which is all the caller asks.
            return false;
        }
    }
}
