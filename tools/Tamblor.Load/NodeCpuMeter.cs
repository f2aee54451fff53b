namespace Tamblor.Load;

/// <summary>
/// A node's CPU seconds, read from its own process CPU series on <c>/metrics</c> when it publishes one, else from
/// the local process that listens on its port. A node that offers neither is reported without CPU.
/// </summary>
internal sealed class NodeCpuMeter
{
    // The runtime's own meter (System.Runtime), which the server exports with its runtime figures.
    public const string ProcessCpuSeries = "dotnet_process_cpu_time_seconds_total";
    private readonly Uri server;
    private readonly ServerProcessProbe? probe;

    private NodeCpuMeter(Uri server, string? source, ServerProcessProbe? probe)
    {
        this.server = server;
        Source = source;
        this.probe = probe;
    }

    /// <summary>"metrics", "process" or null: where the figures come from.</summary>
    public string? Source { get; }

    public ServerProcessProbe? Probe => probe;

    public static async Task<NodeCpuMeter> FindAsync(Uri server, CancellationToken cancellationToken)
    {
        var probe = ServerProcessProbe.Find(server.Port);
        if (await FromMetricsAsync(server, cancellationToken) is not null)
        {
            return new NodeCpuMeter(server, "metrics", probe);
        }
        return new NodeCpuMeter(server, probe is null ? null : "process", probe);
    }

    /// <summary>CPU seconds used so far, or null when the node no longer answers (killed in a chaos run).</summary>
    public async Task<double?> ReadAsync(CancellationToken cancellationToken) => Source switch
    {
        "metrics" => await FromMetricsAsync(server, cancellationToken),
        "process" => probe!.CpuSeconds(),
        _ => null,
    };

    private static async Task<double?> FromMetricsAsync(Uri server, CancellationToken cancellationToken)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            var samples = PrometheusText.Parse(await http.GetStringAsync(new Uri(server, "metrics"), cancellationToken));
            var cpu = samples.Where(s => s.Name == ProcessCpuSeries).ToList();
            return cpu.Count == 0 ? null : cpu.Sum(s => s.Value);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException)
        {
            RunProgress.WriteLine($"no figures from {server}metrics: {ex.Message}");
            return null;
        }
    }
}
