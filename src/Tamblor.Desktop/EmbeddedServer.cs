using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Server;
using Tamblor.Server.Identity;

namespace Tamblor.Desktop;

/// <summary>
/// Which server the game talks to. A server named on the command line (--server URL) or in TAMBLOR_SERVER is used
/// as it is. Otherwise the game uses its own user's server: one that proves it knows the key in the user's private
/// data folder (<see cref="ServerIdentity"/>), found at the address another window of this user noted there or at
/// the default local address. When none answers, the server is started inside this process, on the default port
/// when it is free and on a free port when something else holds it, so another local user who takes the port
/// first never receives this user's passwords.
/// </summary>
internal sealed class EmbeddedServer : IAsyncDisposable
{
    public const string EnvironmentVariable = "TAMBLOR_SERVER";

    /// <summary>Where the window that runs the server notes its address for this user's other windows.</summary>
    public const string AddressFile = "embedded-server.address";

    private static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(2);

    private readonly Logger log;
    private readonly string dataFolder;
    private readonly Uri defaultAddress;
    private RunningServer? server;

    private EmbeddedServer(Uri address, bool configured, Logger log, string? dataFolder)
    {
        Address = address;
        defaultAddress = address;
        Configured = configured;
        this.log = log;
        this.dataFolder = dataFolder ?? ServerOptions.DefaultDataFolder();
    }

    /// <summary>The server's address; it changes once, in <see cref="EnsureRunningAsync"/>, when the own server is found or started elsewhere.</summary>
    public Uri Address { get; private set; }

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
    /// player's to run), otherwise after finding the user's own server or starting one in this process.
    /// </summary>
    /// <exception cref="ServerSettingsException">The embedded server cannot run with its settings (data folder, TAMBLOR_ variables).</exception>
    public async Task EnsureRunningAsync(CancellationToken cancellationToken = default)
    {
        if (Configured)
        {
            log.Info($"Using the server at {Address}");
            return;
        }
        var key = ServerIdentity.LoadOrCreateKey(dataFolder);
        if (NotedAddress() is { } noted && noted != defaultAddress && await ProbeAsync(noted, key, cancellationToken).ConfigureAwait(false) == Answer.Own)
        {
            Use(noted, "this user's server noted in the data folder");
            return;
        }
        var atDefault = await ProbeAsync(defaultAddress, key, cancellationToken).ConfigureAwait(false);
        if (atDefault == Answer.Own)
        {
            Use(defaultAddress, "this user's server");
            return;
        }
        if (atDefault == Answer.Stranger)
        {
            log.Warning($"Something that is not this user's Tamblor server answers at {defaultAddress}; starting the server on a free port instead.");
            await StartAsync(new Uri($"{defaultAddress.Scheme}://{defaultAddress.Host}:0"), cancellationToken).ConfigureAwait(false);
            return;
        }
        log.Info($"No server answers at {defaultAddress}; starting one in this process.");
        try
        {
            await StartAsync(defaultAddress, cancellationToken).ConfigureAwait(false);
        }
        catch (ServerAddressInUseException ex)
        {
            // Another window of this user may have bound the port first: use its server once it proves itself.
            log.Info($"The port was taken meanwhile ({ex.Message}); waiting for the other server.");
            // The key is read again each time: two windows that made it at once may hold different ones until the
            // file settles. A server still starting may not answer rightly yet, so only the whole wait decides.
            for (var i = 0; i < 20; i++)
            {
                key = ServerIdentity.LoadOrCreateKey(dataFolder);
                if (await ProbeAsync(defaultAddress, key, cancellationToken).ConfigureAwait(false) == Answer.Own)
                {
                    Use(defaultAddress, "the server another window started");
                    return;
                }
                await Task.Delay(250, cancellationToken).ConfigureAwait(false);
            }
            log.Warning($"{defaultAddress} is held by something that is not this user's Tamblor server; starting the server on a free port instead.");
            await StartAsync(new Uri($"{defaultAddress.Scheme}://{defaultAddress.Host}:0"), cancellationToken).ConfigureAwait(false);
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
        {
            if (NotedAddress() == Address)
            {
                File.Delete(Path.Combine(dataFolder, AddressFile));
            }
            await server.DisposeAsync().ConfigureAwait(false);
            server = null;
        }
    }

    private async Task StartAsync(Uri listen, CancellationToken cancellationToken)
    {
        server = await TamblorServer.StartAsync(new ServerOptions
        {
            Urls = [listen.GetLeftPart(UriPartial.Authority)],
            DataFolder = dataFolder,
            UseSettingsFile = false,
        }, cancellationToken).ConfigureAwait(false);
        Address = server.BaseAddress;
        await File.WriteAllTextAsync(Path.Combine(dataFolder, AddressFile), Address.ToString(), cancellationToken).ConfigureAwait(false);
        log.Info($"Embedded server listening at {Address}");
    }

    private void Use(Uri address, string what)
    {
        Address = address;
        log.Info($"Using {what} at {address}.");
    }

    private Uri? NotedAddress()
    {
        var file = Path.Combine(dataFolder, AddressFile);
        return File.Exists(file) && Uri.TryCreate(File.ReadAllText(file).Trim(), UriKind.Absolute, out var noted) && noted.IsLoopback ? noted : null;
    }

    /// <summary>Asks the server at <paramref name="address"/> to prove it knows the key; a wrong or missing proof is a stranger.</summary>
    private async Task<Answer> ProbeAsync(Uri address, byte[] key, CancellationToken cancellationToken)
    {
        if (!IPAddress.TryParse(address.Host.Trim('[', ']'), out var ip))
        {
            // A name could resolve to another machine's address than the one the proof names.
            log.Warning($"{address} is not an IP address; this user's server is only looked for on loopback addresses.");
            return Answer.Stranger;
        }
        var challenge = ServerIdentity.NewChallenge();
        using var http = new HttpClient { Timeout = ProbeTimeout };
        try
        {
            using var response = await http.GetAsync(new Uri(address, $"{ServerIdentity.Path.TrimStart('/')}?{ServerIdentity.ChallengeParameter}={challenge}"), cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                log.Info($"The server at {address} answered {(int)response.StatusCode} to the identity question.");
                return Answer.Stranger;
            }
            var proof = await ReadProofAsync(response, cancellationToken).ConfigureAwait(false);
            if (ServerIdentity.Matches(proof, ServerIdentity.Proof(key, challenge, ServerIdentity.Endpoint(ip, address.Port))))
            {
                return Answer.Own;
            }
            log.Info($"The server at {address} did not prove that it is this user's server.");
            return Answer.Stranger;
        }
        catch (HttpRequestException ex) when (ex.HttpRequestError == HttpRequestError.ConnectionError)
        {
            log.Info($"Nothing answers at {address}: {ex.Message}");
            return Answer.None;
        }
        catch (HttpRequestException ex)
        {
            log.Info($"The answer at {address} is not a Tamblor server's: {ex.Message}");
            return Answer.Stranger;
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            log.Info($"Nothing answered at {address} within {ProbeTimeout.TotalSeconds:0} s.");
            return Answer.Stranger;
        }
    }

    private static async Task<string?> ReadProofAsync(HttpResponseMessage response, CancellationToken cancellationToken)
    {
        try
        {
            using var json = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(cancellationToken).ConfigureAwait(false), cancellationToken: cancellationToken).ConfigureAwait(false);
            return json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("proof", out var proof) && proof.ValueKind == JsonValueKind.String
                ? proof.GetString()
                : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private enum Answer
    {
        /// <summary>Nothing listens there.</summary>
        None,

        /// <summary>This user's server: it proved it knows the key.</summary>
        Own,

        /// <summary>Something listens there but cannot prove it is this user's server.</summary>
        Stranger,
    }
}
