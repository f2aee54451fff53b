namespace Tamblor.Load;

/// <summary>
/// One reading of a node: its CPU seconds from its <c>/metrics</c> and from its local process, where each is
/// available, and the runtime's figures that say where the time went (GC, allocation, locks, the thread pool).
/// </summary>
internal readonly record struct NodeReading(
    double? Cpu, double? ProcessCpu, double? GcPauseSeconds, double? GcCollections, double? AllocatedBytes, double? LockContentions,
    double? ThreadPoolThreads, double? ThreadPoolQueue);

/// <summary>A node's runtime figures over a measured stretch, each null when the node did not publish it at both ends.</summary>
internal readonly record struct NodeUsage(
    double? CpuSeconds, string? CpuSource, double? GcPauseSeconds, double? GcCollections, double? AllocatedMb, double? LockContentions,
    double? ThreadPoolThreads, double? ThreadPoolQueue);

/// <summary>
/// Reads a node's runtime series (the runtime's own System.Runtime meter, which the server exports) from its
/// <c>/metrics</c>, and its CPU from the local process listening on its port as well, for a node too busy to
/// answer its scrape in time.
/// </summary>
internal sealed class NodeMeter
{
    public const string ProcessCpuSeries = "dotnet_process_cpu_time_seconds_total";
    private readonly Uri server;

    private NodeMeter(Uri server, ServerProcessProbe? probe)
    {
        this.server = server;
        Probe = probe;
    }

    public ServerProcessProbe? Probe { get; }

    public static NodeMeter Find(Uri server) => new(server, ServerProcessProbe.Find(server.Port));

    public async Task<NodeReading> ReadAsync(CancellationToken cancellationToken)
    {
        var samples = await ScrapeAsync(cancellationToken);
        double? Sum(string name)
        {
            var matching = samples?.Where(s => s.Name == name).ToList();
            return matching is null || matching.Count == 0 ? null : matching.Sum(s => s.Value);
        }
        return new NodeReading(
            Sum(ProcessCpuSeries),
            Probe?.CpuSeconds(),
            Sum("dotnet_gc_pause_time_seconds_total"),
            Sum("dotnet_gc_collections_total"),
            Sum("dotnet_gc_heap_total_allocated_bytes_total"),
            Sum("dotnet_monitor_lock_contentions_total"),
            Sum("dotnet_thread_pool_thread_count_total"),
            Sum("dotnet_thread_pool_queue_length_total"));
    }

    /// <summary>What the node did between two readings; the thread pool as it was at the second.</summary>
    public static NodeUsage Between(NodeReading before, NodeReading after)
    {
        static double? Delta(double? first, double? second) => first is { } a && second is { } b ? b - a : null;
        var (cpu, source) = Delta(before.Cpu, after.Cpu) is { } fromMetrics ? (fromMetrics, "metrics")
            : Delta(before.ProcessCpu, after.ProcessCpu) is { } fromProcess ? (fromProcess, "process")
            : ((double?)null, (string?)null);
        return new NodeUsage(
            cpu,
            source,
            Delta(before.GcPauseSeconds, after.GcPauseSeconds),
            Delta(before.GcCollections, after.GcCollections),
            Delta(before.AllocatedBytes, after.AllocatedBytes) / (1024 * 1024),
            Delta(before.LockContentions, after.LockContentions),
            after.ThreadPoolThreads,
            after.ThreadPoolQueue);
    }

    private async Task<List<PrometheusSample>?> ScrapeAsync(CancellationToken cancellationToken)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        try
        {
            return PrometheusText.Parse(await http.GetStringAsync(new Uri(server, "metrics"), cancellationToken));
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException && !cancellationToken.IsCancellationRequested)
        {
            RunProgress.WriteLine($"no figures from {server}metrics: {ex.Message}");
            return null;
        }
    }
}
