/*
 * Connects the game to the chat hub through two queues. Requests go out through Call into the
 * calls queue; answers, failures, hub messages and the closing of the connection come back as
 * actions in the arrived queue. Service runs those actions on the game's loop, so callbacks fire
 * and the connection properties change only there, and even the success of Connect goes unnoticed
 * until it is called. Connect comes first, and CanChat turns true once the server's answer to
 * Hello has been delivered.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR.Client;
using Tamblor.Engine;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Platform.Realtime;

/// <summary>
/// Chat and presence over the server's chat hub, under the session's account id. Nothing happens behind the
/// game's back: replies and messages wait in a queue until the game calls <see cref="Service"/> (every frame),
/// which delivers them to the callbacks and keeps the connection alive.
/// </summary>
public sealed class ChatClient : IAsyncDisposable
{
    private readonly HubConnection connection;
    private readonly IChatCallbacks callbacks;
    private readonly Logger log;
    /// <summary>
    /// Filled from network threads and emptied only by Service, which is why the state its actions
    /// change needs no lock.
    /// </summary>
    private readonly ConcurrentQueue<Action> arrived = new();
    private readonly SerialCalls calls = new();
    /// <summary>
    /// A Stopwatch timestamp. It starts at 0, so the Service call that delivers the first session
    /// also sends the first ping.
    /// </summary>
    private long nextPing;
    private TimeSpan pingInterval = HubConnections.PingInterval(60);

    public ChatClient(Uri server, string sessionTicket, IChatCallbacks callbacks, Logger log)
    {
        this.callbacks = callbacks;
        this.log = log;
        connection = HubConnections.Build(server, RealtimeRoutes.ChatHub, sessionTicket);
        // The handlers only queue work and are registered before the connection can start, so no
        // early message is missed.
        connection.On<ChatMessage>(nameof(IChatClient.PrivateMessageReceived), m => arrived.Enqueue(() => callbacks.OnPrivateMessage(m.Sender, m.Text, m.Channel)));
        connection.On<ChatMessage>(nameof(IChatClient.ChannelMessageReceived), m => arrived.Enqueue(() => callbacks.OnChannelMessage(m.Channel, m.Sender, m.Text)));
        connection.On<StatusUpdate>(nameof(IChatClient.StatusUpdated), u => arrived.Enqueue(() => callbacks.OnStatusUpdate(u.AccountId, u.Status, u.Message)));
        // Disconnect is reported through this event as well, which is why its own answer does
        // nothing.
        connection.Closed += error =>
        {
            arrived.Enqueue(() => Disconnected(HubConnections.Cause(error)));
            return Task.CompletedTask;
        };
    }

    /// <summary>
    /// Among the outgoing calls only the ping waits for this; the others are queued whatever its
    /// value, and if they fail Service logs it.
    /// </summary>
    public bool CanChat { get; private set; }

    /// <summary>The account id this connection speaks for; null until connected.</summary>
    public string? UserId { get; private set; }

    /// <summary>Seconds the server holds the connection while <see cref="Service"/> is not being called.</summary>
    public int KeepAliveSeconds { get; private set; } = 60;

    /// <summary>
    /// Opening the connection and the Hello exchange count as one step: if either fails, the game
    /// gets OnDisconnected instead of OnConnected.
    /// </summary>
    public void Connect() => Call(async () =>
    {
        await connection.StartAsync().ConfigureAwait(false);
        return await connection.InvokeAsync<SessionInfo>(nameof(IChatHub.Hello)).ConfigureAwait(false);
    }, session =>
    {
        UserId = session.AccountId;
        KeepAliveSeconds = session.KeepAliveSeconds;
        pingInterval = HubConnections.PingInterval(session.KeepAliveSeconds);
        CanChat = true;
        callbacks.OnConnected();
    }, failure => Disconnected(HubConnections.Cause(failure)));

    public void Disconnect() => Call(async () =>
    {
        await connection.StopAsync().ConfigureAwait(false);
        return true;
    }, _ => { });

    /// <summary>Delivers what arrived since the last call and pings the server when due; call once a frame on the loop.</summary>
    public void Service()
    {
        // The count is fixed first, so actions arriving meanwhile wait for the next frame and a
        // busy chat cannot hold this one.
        var count = arrived.Count;
        for (var i = 0; i < count && arrived.TryDequeue(out var action); i++)
        {
            // Guarded one by one, so a callback that throws does not keep the remaining actions
            // from running.
            try
            {
                action();
            }
            catch (Exception ex)
            {
                log.Error($"Chat callback failed: {ex}");
            }
        }
        var now = Stopwatch.GetTimestamp();
        if (CanChat && now >= nextPing)
        {
            // Converts seconds to timestamp ticks: 20 seconds at 10,000,000 ticks a second is
            // 200,000,000. Counting from now, not from the missed time, gives one ping after a
            // long pause instead of a burst.
            nextPing = now + (long)(pingInterval.TotalSeconds * Stopwatch.Frequency);
            Call(async () =>
            {
                // SendAsync does not wait for the hub method to finish, unlike the InvokeAsync
                // used for the other requests.
                await connection.SendAsync(nameof(IChatHub.Ping)).ConfigureAwait(false);
                return true;
            }, _ => { });
        }
    }

    /// <summary>
    /// The server answers with the value it applied, which may differ from the one asked for, and
    /// the ping interval follows that answer.
    /// </summary>
    public void SetKeepAlive(int seconds) => Call(() => connection.InvokeAsync<int>(nameof(IChatHub.SetKeepAlive), seconds), applied =>
    {
        KeepAliveSeconds = applied;
        pingInterval = HubConnections.PingInterval(applied);
    });

    public void Subscribe(params string[] channels) => Call(() => connection.InvokeAsync<SubscribeResult>(nameof(IChatHub.Subscribe), channels), result =>
    {
        foreach (var (channel, refusal) in result.Refused)
        {
            log.Warning($"Chat channel \"{channel}\" refused: {refusal.Message}");
        }
        // Results line up with the channels as passed: for "a" and "b" with only "b" accepted, the
        // callback gets false, true. Refused channels are logged and do not reach OnRefused.
        var results = channels.Select(result.Subscribed.Contains).ToArray();
        callbacks.OnSubscribed(channels, results);
    });

    /// <summary>
    /// The callback comes only after the server has answered; a failed call is logged and the game
    /// is not told.
    /// </summary>
    public void Unsubscribe(params string[] channels) => Call(async () =>
    {
        await connection.InvokeAsync(nameof(IChatHub.Unsubscribe), channels).ConfigureAwait(false);
        return true;
    }, _ => callbacks.OnUnsubscribed(channels));

    public void PublishMessage(string channel, string message) =>
        Refusable(() => connection.InvokeAsync<Refusal?>(nameof(IChatHub.Publish), channel, message));

    public void SendPrivateMessage(string target, string message) =>
        Refusable(() => connection.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), target, message));

    /// <summary>Sets this account's status (<see cref="ChatStatus"/>); friends watching it are told.</summary>
    public void SetOnlineStatus(int status, string? message = null) =>
        Refusable(() => connection.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), status, message));

    /// <summary>Watches these accounts' status: each one's current status arrives at once, later changes as they come.</summary>
    public void AddFriends(string[] accountIds) =>
        Refusable(() => connection.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), accountIds));

    public void RemoveFriends(string[] accountIds) => Call(async () =>
    {
        await connection.InvokeAsync(nameof(IChatHub.RemoveFriends), accountIds).ConfigureAwait(false);
        return true;
    }, _ => { });

    /// <summary>
    /// Closes the call queue before the connection its calls use. Actions still waiting in the
    /// arrived queue run only if Service is called again.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        calls.Complete();
        await connection.DisposeAsync();
    }

    /// <summary>
    /// Runs for a closed connection and for a failed Connect. CanChat is cleared before the
    /// callback, so the game already sees it false there.
    /// </summary>
    private void Disconnected(string cause)
    {
        var wasUp = CanChat;
        CanChat = false;
        log.Info($"Chat connection ended ({cause})" + (wasUp ? "" : " before it was ready"));
        callbacks.OnDisconnected(cause);
    }

    /// <summary>
    /// For requests the server may decline: null means accepted and is not reported, while a
    /// refusal is a normal answer that reaches OnRefused. A call that throws is only logged.
    /// </summary>
    private void Refusable(Func<Task<Refusal?>> call) => Call(call, refusal =>
    {
        if (refusal is not null)
        {
            log.Warning($"Chat refused ({refusal.Error}): {refusal.Message}");
            callbacks.OnRefused(refusal);
        }
    });

    /// <summary>
    /// Both outcomes are queued for Service, and the catch keeps a failed request from throwing
    /// into the call queue. Only Connect passes onFailure; for the others the log line is the sole
    /// trace.
    /// </summary>
    private void Call<T>(Func<Task<T>> call, Action<T> onAnswer, Action<Exception>? onFailure = null) =>
        calls.Enqueue(async () =>
        {
            try
            {
                var answer = await call().ConfigureAwait(false);
                arrived.Enqueue(() => onAnswer(answer));
            }
            catch (Exception ex)
            {
                arrived.Enqueue(() =>
                {
                    log.Warning($"Chat call failed: {HubConnections.Cause(ex)}");
                    onFailure?.Invoke(ex);
                });
            }
        });
}
