namespace Tamblor.Server.Realtime.Cluster;

/// <summary>
/// The first step of a graceful shutdown, before the web server and the silo stop: the node stops answering
/// ready, drops its players' connections while the rooms can still hear them leave, and waits for the hubs to see
/// them go. The silo then hands the rooms it holds over to the servers that stay.
/// </summary>
internal sealed class NodeDrain(Sessions.OpenConnections open, ClusterSettings settings, TimeProvider clock, ILogger<NodeDrain> log) : IHostedLifecycleService
{
    private static readonly TimeSpan Poll = TimeSpan.FromMilliseconds(50);

    public bool IsDraining { get; private set; }

    public Task StartingAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StartedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StoppedAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    // Every service's stopping step runs before any of them stops, the web server included.
    public async Task StoppingAsync(CancellationToken cancellationToken)
    {
        IsDraining = true;
        if (settings.DrainDelaySeconds > 0)
        {
            // Load balancers poll readiness; new players go elsewhere before the ones here are dropped.
            await Task.Delay(TimeSpan.FromSeconds(settings.DrainDelaySeconds), clock, cancellationToken);
        }
        var count = open.Count;
        // Even with none open yet: one that opens from now on is dropped as it opens.
        open.AbortAll();
        if (count == 0)
        {
            return;
        }
        log.Draining(count);
        var deadline = clock.GetUtcNow() + TimeSpan.FromSeconds(settings.DrainTimeoutSeconds);
        while (open.Count > 0 && clock.GetUtcNow() < deadline && !cancellationToken.IsCancellationRequested)
        {
            await Task.Delay(Poll, clock, CancellationToken.None);
        }
        if (open.Count > 0)
        {
            log.DrainIncomplete(open.Count);
        }
    }
}
