using System.Net.Sockets;
using Tamblor.Engine;
using Tamblor.Server;

namespace Tamblor.Desktop;

/// <summary>
/// Which server the game talks to. A server named on the command line (--server URL) or in TAMBLOR_SERVER is used
/// as it is. Otherwise the default local address is used, and when nothing answers there the server is started
/// inside this process on that port, with SQLite under the user's data folder; a second window then finds the
/// first one's server already answering.
/// </summary>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    public const string EnvironmentVariable = "TAMBLOR_SERVER";
    public const string ProbePath = "connectivity";

    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    private readonly Logger log;
    private readonly string? dataFolder;
    private RunningServer? server;

    private EmbeddedServer(Uri address, bool configured, Logger log, string? dataFolder)
    {
        Address = address;
        Configured = configured;
        this.log = log;
        this.dataFolder = dataFolder;
    }

    public Uri Address { get; }

    /// <summary>The address was chosen by the player (command line or environment), so nothing is started here.</summary>
    public bool Configured { get; }

    /// <summary>Whether this process runs the server.</summary>
    public bool IsRunningHere => server is not null;

    /// <summary>
    /// Picks the address: <paramref name="commandLine"/>, then the environment variable, then <paramref name="defaultAddress"/>.
    /// A configured address that is not an absolute http(s) address is refused.
    /// </summary>
    public static EmbeddedServer Choose(string? commandLine, Func<string, string?> environment, Logger log, string defaultAddress = ServerOptions.DefaultUrl, string? dataFolder = null)
    {
        var configured = !string.IsNullOrWhiteSpace(commandLine) ? commandLine : environment(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(configured))
        {
            return new EmbeddedServer(new Uri(defaultAddress), configured: false, log, dataFolder);
        }
        if (!Uri.TryCreate(configured, UriKind.Absolute, out var address) || (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"The server address \"{configured}\" is not an absolute http:// or https:// address.");
        }
        return new EmbeddedServer(address, configured: true, log, dataFolder);
    }

    /// <summary>
    /// Completes when a server answers at <see cref="Address"/>: at once for a configured address (it is the
    /// player's to run), otherwise after finding one there or starting one in this process.
    /// </summary>
    public async Task EnsureRunningAsync(CancellationToken cancellationToken = default)
    {
        if (Configured)
        {
            log.Info($"Using the server at {Address}");
            return;
        }
        if (await AnswersAsync(cancellationToken).ConfigureAwait(false))
        {
            log.Info($"A server already answers at {Address}; using it.");
            return;
        }
        log.Info($"No server answers at {Address}; starting one in this process.");
        try
        {
            server = await TamblorServer.StartAsync(new ServerOptions
            {
                Urls = [Address.GetLeftPart(UriPartial.Authority)],
                DataFolder = dataFolder,
                UseSettingsFile = false,
            }, cancellationToken).ConfigureAwait(false);
            log.Info($"Embedded server listening at {server.BaseAddress}");
        }
        catch (Exception ex) when (IsPortTaken(ex))
        {
            // Another window bound the port first: use its server once it answers.
            log.Info($"The port is taken ({ex.Message}); waiting for the other server.");
            for (var i = 0; i < 20; i++)
            {
                if (await AnswersAsync(cancellationToken).ConfigureAwait(false))
                {
                    return;
                }
                await Task.Delay(250, cancellationToken).ConfigureAwait(false);
            }
            throw new IOException($"{Address} is taken by something that is not a Tamblor server.", ex);
        }
    }

    // Kestrel reports a lost race for the port at bind as an IOException, at listen as the bare socket error.
    private static bool IsPortTaken(Exception ex) =>
        ex is IOException or SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse };

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
        {
            await server.DisposeAsync().ConfigureAwait(false);
            server = null;
        }
    }

    private async Task<bool> AnswersAsync(CancellationToken cancellationToken)
    {
        using var http = new HttpClient { Timeout = ProbeTimeout };
        try
        {
            using var response = await http.GetAsync(new Uri(Address, ProbePath), cancellationToken).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (HttpRequestException ex)
        {
            log.Info($"Nothing answers at {Address}: {ex.Message}");
            return false;
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            log.Info($"Nothing answered at {Address} within {ProbeTimeout.TotalSeconds:0} s.");
            return false;
        }
    }
}
