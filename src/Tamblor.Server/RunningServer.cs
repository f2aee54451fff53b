using Microsoft.AspNetCore.Builder;

namespace Tamblor.Server;

/// <summary>A started server. Dispose or stop it to shut it down; in-flight requests are finished first.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication app;
    private int stopped;

    internal RunningServer(WebApplication app, Uri baseAddress, IReadOnlyList<Uri> addresses)
    {
        this.app = app;
        BaseAddress = baseAddress;
        Addresses = addresses;
    }

    /// <summary>The first address listened on, with a wildcard host replaced by loopback.</summary>
    public Uri BaseAddress { get; }

    public IReadOnlyList<Uri> Addresses { get; }

    public IServiceProvider Services => app.Services;

    /// <summary>Completes when the server has stopped, however it was stopped.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => app.WaitForShutdownAsync(cancellationToken);

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0)
        {
            await app.StopAsync(cancellationToken).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync() => await StopAsync().ConfigureAwait(false);
}
