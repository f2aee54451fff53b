namespace Tamblor.Load;

/// <summary>One reading of a node's CPU seconds: from its <c>/metrics</c> and from its local process, where each is available.</summary>
internal readonly record struct CpuReading(double? Metrics, double? Process);

/// <summary>
/// A node's CPU seconds, from its own process CPU series on <c>/metrics</c> when it publishes one, else (or when a
/// node too busy to answer its scrape in time) from the local process that listens on its port.
/// </summary>
internal sealed class NodeCpuMeter
{
    // The runtime's own meter (System.Runtime), which the server exports with its runtime figures.
    public const string ProcessCpuSeries = "dotnet_process_cpu_time_seconds_total";
    private readonly Uri server;

    private NodeCpuMeter(Uri server, ServerProcessProbe? probe)
    {
        this.server = server;
        Probe = probe;
    }

    public ServerProcessProbe? Probe { get; }

    public static NodeCpuMeter Find(Uri server) => new(server, ServerProcessProbe.Find(server.Port));

    public async Task<CpuReading> ReadAsync(CancellationToken cancellationToken)
    {
        var metrics = await FromMetricsAsync(cancellationToken);
        return new CpuReading(metrics, Probe?.CpuSeconds());
    }

    /// <summary>CPU seconds between two readings and where they came from ("metrics" or "process"); nothing when neither had both.</summary>
    public static (double? Seconds, string? Source) Between(CpuReading before, CpuReading after) =>
        before.Metrics is { } m0 && after.Metrics is { } m1 ? (m1 - m0, "metrics")
        : before.Process is { } p0 && after.Process is { } p1 ? (p1 - p0, "process")
        : (null, null);

    private async Task<double?> FromMetricsAsync(CancellationToken cancellationToken)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            var samples = PrometheusText.Parse(await http.GetStringAsync(new Uri(server, "metrics"), cancellationToken));
            var cpu = samples.Where(s => s.Name == ProcessCpuSeries).ToList();
            return cpu.Count == 0 ? null : cpu.Sum(s => s.Value);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
        {
            RunProgress.WriteLine($"no figures from {server}metrics: {ex.Message}");
            return null;
        }
    }
}
