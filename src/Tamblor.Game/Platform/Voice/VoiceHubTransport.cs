/*
 * Wraps one SignalR connection to the voice hub and turns its callbacks into plain events. The
 * constructor builds the connection and registers the handlers, but nothing goes over the network
 * until ConnectAsync. A channel is joined after that, and again after each Restored, because a
 * reconnected client is a new connection to the hub.
 */
using Microsoft.AspNetCore.SignalR.Client;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Voice;

namespace Tamblor.Game.Platform.Voice;

/// <summary>The voice service over the server's voice hub, under the session ticket of the last sign-in.</summary>
public sealed class VoiceHubTransport : IVoiceTransport
{
    private readonly HubConnection connection;

    public VoiceHubTransport(Uri server, string sessionTicket)
    {
        // The leading slash is trimmed so that the route resolves below the server address: with a
        // base path of /game/ the path is kept, while a rooted route would replace it.
        connection = new HubConnectionBuilder()
            .WithUrl(new Uri(server, VoiceRoutes.VoiceHub.TrimStart('/')), options =>
            {
                // The ticket is captured once, so reconnects present the same one; a later sign-in
                // needs a new transport.
                options.AccessTokenProvider = () => Task.FromResult<string?>(sessionTicket);
                // SignalR allows skipping negotiation only when WebSockets is the sole transport,
                // so this and the next setting must change together.
                options.SkipNegotiation = true;
                options.Transports = Microsoft.AspNetCore.Http.Connections.HttpTransportType.WebSockets;
            })
            .WithAutomaticReconnect()
            .Build();
        connection.On<VoiceFrame>(nameof(IVoiceClient.FrameReceived), frame => FrameReceived?.Invoke(frame));
        connection.On<VoiceMember>(nameof(IVoiceClient.UserJoined), member => UserJoined?.Invoke(member));
        connection.On<VoiceMember, string>(nameof(IVoiceClient.UserOffline), (member, reason) => UserOffline?.Invoke(member, reason));
        connection.On<uint, bool>(nameof(IVoiceClient.UserMuted), (uid, muted) => UserMuted?.Invoke(uid, muted));
        connection.On<Refusal>(nameof(IVoiceClient.FrameRefused), refusal => FrameRefused?.Invoke(refusal));
        connection.Reconnecting += _ =>
        {
            Interrupted?.Invoke();
            return Task.CompletedTask;
        };
        connection.Reconnected += _ =>
        {
            Restored?.Invoke();
            return Task.CompletedTask;
        };
        // Automatic reconnect gives up after its default tries at 0, 2, 10 and 30 seconds, and
        // then this is raised. The error is null when the connection closed without a fault.
        connection.Closed += error =>
        {
            Lost?.Invoke(HubConnections.Cause(error));
            return Task.CompletedTask;
        };
    }

    public event Action<VoiceFrame>? FrameReceived;

    public event Action<VoiceMember>? UserJoined;

    public event Action<VoiceMember, string>? UserOffline;

    public event Action<uint, bool>? UserMuted;

    public event Action<Refusal>? FrameRefused;

    public event Action? Interrupted;

    public event Action? Restored;

    public event Action<string>? Lost;

    /// <summary>A transport to the instance's server under its session ticket; null when not signed in to one.</summary>
    public static VoiceHubTransport? ForCurrentSession() =>
        ServiceEndpoints.Current is { } endpoints && AccountServices.Current is HttpAccountService { SessionTicket: { } ticket }
            ? new VoiceHubTransport(endpoints.Server, ticket)
            : null;

    /// <summary>
    /// Automatic reconnect does not cover the first start: a failure here surfaces through the
    /// returned task.
    /// </summary>
    public Task ConnectAsync(CancellationToken cancellationToken) => connection.StartAsync(cancellationToken);

    public Task<VoiceJoinResult> JoinAsync(string channel, string info, uint uid) =>
        connection.InvokeAsync<VoiceJoinResult>(nameof(IVoiceHub.JoinChannel), channel, info, uid);

    public Task LeaveAsync() => connection.InvokeAsync(nameof(IVoiceHub.LeaveChannel));

    public Task<Refusal?> SetMutedAsync(bool muted) => connection.InvokeAsync<Refusal?>(nameof(IVoiceHub.SetMuted), muted);

    /// <summary>
    /// SendAsync completes once the message is handed over, unlike the InvokeAsync calls, which
    /// wait for the hub's answer; a refused frame is therefore reported through FrameRefused.
    /// </summary>
    public Task SendFrameAsync(int seq, byte[] opus) => connection.SendAsync(nameof(IVoiceHub.SendFrame), seq, opus);

    public Task PingAsync() => connection.InvokeAsync(nameof(IVoiceHub.Ping));

    public ValueTask DisposeAsync() => connection.DisposeAsync();
}
