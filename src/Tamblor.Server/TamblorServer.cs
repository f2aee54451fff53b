using System.Net.Sockets;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Tamblor.Server.Hosting;

namespace Tamblor.Server;

/// <summary>Starts the Tamblor server, stand-alone (Program) or inside another process (the desktop app, tests).</summary>
public static class TamblorServer
{
    /// <summary>
    /// Builds the server, checks its settings, brings its store up to date and starts listening. Returns once
    /// requests are accepted; with port 0 the chosen port is in <see cref="RunningServer.BaseAddress"/>.
    /// </summary>
    /// <exception cref="ServerSettingsException">A setting has a value the server cannot run with.</exception>
    /// <exception cref="ServerAddressInUseException">Another program already listens on one of the addresses.</exception>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var app = ServerComposition.Build(options);
        var starting = false;
        try
        {
            ServerComposition.MapPipeline(app);
            await ServerComposition.PrepareAsync(app, cancellationToken).ConfigureAwait(false);
            starting = true;
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            var taken = IsAddressInUse(ex) ? app.Services.GetRequiredService<ServerSettings>().UrlList : null;
            // What did start (the silo, background services) stops in order before the host goes away.
            if (starting)
            {
                try
                {
                    await app.StopAsync(CancellationToken.None).ConfigureAwait(false);
                }
                catch (InvalidOperationException stopError)
                {
                    // The silo refuses to stop when it never got to run; the start's own failure is what the caller needs.
                    app.Logger.StopAfterFailedStartFailed(stopError.Message);
                }
            }
            await app.DisposeAsync().ConfigureAwait(false);
            if (taken is not null)
            {
                throw new ServerAddressInUseException(taken, ex);
            }
            throw;
        }
        var addresses = app.Services.GetRequiredService<ServerAddresses>().Listening;
        app.Logger.Listening(addresses);
        return new RunningServer(app, addresses[0], addresses);
    }

    // Kestrel reports a taken port at bind as an IOException around AddressInUseException, at listen as the bare
    // socket error. A bare AddressInUseException is the silo's own port, which is no web address.
    private static bool IsAddressInUse(Exception ex) => ex switch
    {
        SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } => true,
        IOException { InnerException: AddressInUseException } => true,
        IOException { InnerException: { } inner } => IsAddressInUse(inner),
        _ => false,
    };
}
