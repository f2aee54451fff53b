using Microsoft.AspNetCore.SignalR.Client;

namespace Tamblor.Game.Platform.Realtime;

internal static class HubConnections
{
    /// <summary>A hub connection that presents the session ticket as a bearer token (a header, never the address).</summary>
    public static HubConnection Build(Uri server, string hubPath, string sessionTicket) =>
        new HubConnectionBuilder()
            .WithUrl(new Uri(server, hubPath.TrimStart('/')), options =>
            {
                options.AccessTokenProvider = () => Task.FromResult<string?>(sessionTicket);
                options.SkipNegotiation = true;
                options.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
            })
            .Build();

    /// <summary>How often a client says it is still there: well inside the keep-alive, at most every ten seconds.</summary>
    public static TimeSpan PingInterval(int keepAliveSeconds) =>
        TimeSpan.FromSeconds(Math.Clamp(keepAliveSeconds / 3.0, 0.5, 10));

    /// <summary>Why the connection ended, in words for the log and the disconnect callback.</summary>
    public static string Cause(Exception? error) => error is null ? "closed" : $"{error.GetType().Name}: {error.Message}";
}
