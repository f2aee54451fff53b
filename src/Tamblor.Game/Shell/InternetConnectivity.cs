using Tamblor.Engine;
using Tamblor.Game.Platform;

namespace Tamblor.Game.Shell;

/// <summary>
/// Whether the network is up, asked of one configured address (by default the game server's health endpoint).
/// The request runs off the loop with a 5 s time-out and the answer comes back on the loop, so the window keeps
/// drawing while it waits. Statuses 200 to 298 count as connected.
/// </summary>
public sealed class InternetConnectivity
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private static readonly InstanceLocal<InternetConnectivity> slot = new(() => new InternetConnectivity());
    private static readonly HttpClient http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private InternetConnectivity()
    {
    }

    public static InternetConnectivity Instance => slot.Value;

    /// <summary>The address asked; the server's health endpoint of the instance's settings unless set.</summary>
    public Uri? ProbeAddress { get; set; }

    /// <summary>Asks once; <paramref name="answer"/> runs on the loop with the result.</summary>
    public void IsConnected(Action<bool> answer)
    {
        var game = GameInstance.Require();
        var address = ProbeAddress ?? ServiceEndpoints.Current?.ConnectivityProbe;
        if (address is null)
        {
            game.Log.Error("IsConnected : no probe address is configured");
            game.Context.Post(_ => answer(false), null);
            return;
        }
        var context = game.Context;
        _ = Task.Run(async () =>
        {
            var connected = await ProbeAsync(address, game.Log).ConfigureAwait(false);
            context.Post(_ =>
            {
                game.Log.Info($"IsConnected : {connected}");
                answer(connected);
            }, null);
        });
    }

    /// <summary>Whether the address answers with a status from 200 to 298.</summary>
    public static bool CountsAsConnected(int status) => status is >= 200 and <= 298;

    private static async Task<bool> ProbeAsync(Uri address, Logger log)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            return CountsAsConnected((int)response.StatusCode);
        }
        catch (OperationCanceledException)
        {
            log.Warning($"Connectivity probe of {address} timed out after {Timeout.TotalSeconds:0} s.");
            return false;
        }
        catch (HttpRequestException ex)
        {
            log.Warning($"Connectivity probe of {address} failed: {ex.Message}");
            return false;
        }
    }
}
