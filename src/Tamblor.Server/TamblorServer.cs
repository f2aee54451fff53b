using Microsoft.AspNetCore.Builder;
using Tamblor.Server.Hosting;

namespace Tamblor.Server;

/// <summary>Starts the Tamblor server, stand-alone (Program) or inside another process (the desktop app, tests).</summary>
public static class TamblorServer
{
    /// <summary>
    /// Builds the server, brings its store up to date and starts listening. Returns once requests are accepted;
    /// with port 0 the chosen port is in <see cref="RunningServer.BaseAddress"/>.
    /// </summary>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var app = ServerComposition.Build(options);
        try
        {
            await ServerComposition.PrepareAsync(app, cancellationToken).ConfigureAwait(false);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        var addresses = app.Services.GetRequiredService<ServerAddresses>().Listening;
        app.Logger.Listening(addresses);
        return new RunningServer(app, addresses[0], addresses);
    }
}
