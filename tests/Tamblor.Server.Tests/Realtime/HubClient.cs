using System.Threading.Channels;
using Microsoft.AspNetCore.SignalR.Client;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>A real SignalR connection to one of the server's hubs, with every callback queued for the test to await.</summary>
public sealed class HubClient : IAsyncDisposable
{
    /// <summary>How long a wait for something that must happen may run: far beyond what a quiet machine needs, so only a hang fails it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly Dictionary<string, Channel<object>> received = [];

    private readonly TaskCompletionSource closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private HubClient(HubConnection connection, string accountId)
    {
        Connection = connection;
        AccountId = accountId;
        connection.Closed += _ =>
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        };
    }

    public HubConnection Connection { get; }

    public string AccountId { get; }

    /// <summary>Completes when the connection has ended, closed by either side.</summary>
    public Task Closed => closed.Task;

    /// <summary>Voice users gone from the channel, with the reason, as the voice hub tells them.</summary>
    public Channel<(Protocol.Voice.VoiceMember Member, string Reason)> Offline { get; } = Channel.CreateUnbounded<(Protocol.Voice.VoiceMember, string)>();

    /// <summary>Voice users muted or unmuted, as the voice hub tells them.</summary>
    public Channel<(uint Uid, bool Muted)> Muted { get; } = Channel.CreateUnbounded<(uint, bool)>();

    /// <summary>Room names a test has seen go by, for its own bookkeeping.</summary>
    public HashSet<string> Seen { get; } = [];

    public static async Task<HubClient> ConnectAsync(Uri server, string hubPath, string accountId, string ticket)
    {
        var connection = Build(server, hubPath, ticket);
        var client = new HubClient(connection, accountId);
        client.Listen<RoomListUpdate>(nameof(IRoomsClient.RoomListUpdated));
        client.Listen<PlayerInfo>(nameof(IRoomsClient.PlayerEntered), "entered");
        client.Listen<PlayerInfo>(nameof(IRoomsClient.PlayerLeft), "left");
        client.Listen<PlayerInfo>(nameof(IRoomsClient.MasterClientSwitched), "master");
        client.Listen<RoomFlags>(nameof(IRoomsClient.RoomFlagsChanged));
        client.Listen<RoomEvent>(nameof(IRoomsClient.EventReceived));
        client.Listen<EventRefusal>(nameof(IRoomsClient.EventRefused));
        client.Listen<ChatMessage>(nameof(IChatClient.PrivateMessageReceived), "private");
        client.Listen<ChatMessage>(nameof(IChatClient.ChannelMessageReceived), "channel");
        client.Listen<StatusUpdate>(nameof(IChatClient.StatusUpdated));
        await connection.StartAsync();
        return client;
    }

    public static HubConnection Build(Uri server, string hubPath, string? ticket) =>
        new HubConnectionBuilder()
            .WithUrl(new Uri(server, hubPath), options =>
            {
                if (ticket is not null)
                {
                    options.AccessTokenProvider = () => Task.FromResult<string?>(ticket);
                }
            })
            .Build();

    public Task<T> InvokeAsync<T>(string method, params object?[] args) => Connection.InvokeCoreAsync<T>(method, args);

    public Task InvokeAsync(string method, params object?[] args) => Connection.InvokeCoreAsync(method, args);

    public Task SendAsync(string method, params object?[] args) => Connection.SendCoreAsync(method, args);

    /// <summary>The next callback of that kind, waiting up to <see cref="Patience"/>.</summary>
    public Task<T> NextAsync<T>(string? tag = null) => NextAsync<T>(Patience, tag);

    public async Task<T> NextAsync<T>(TimeSpan patience, string? tag = null)
    {
        using var timeout = new CancellationTokenSource(patience);
        try
        {
            return (T)await Queue(typeof(T), tag).Reader.ReadAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"{AccountId} got no {tag ?? typeof(T).Name} within {patience.TotalSeconds} s.");
        }
    }

    /// <summary>Counts the callbacks of that kind this connection gets, as <see cref="CountAsync{T}(IReadOnlyList{HubClient}, int, string?)"/> does.</summary>
    public Task<int> CountAsync<T>(int expected, string? tag = null) => CountAsync<T>([this], expected, tag);

    /// <summary>
    /// Counts the callbacks of that kind the connections get together: it waits (up to <see cref="Patience"/>) until
    /// the expected number has come, so a stalled server makes the count wait rather than fall short, then takes
    /// more until none has come for half a second, so a count above it shows.
    /// </summary>
    public static async Task<int> CountAsync<T>(IReadOnlyList<HubClient> clients, int expected, string? tag = null)
    {
        var queues = clients.Select(client => client.Queue(typeof(T), tag)).ToList();
        var count = Take(queues);
        using var timeout = new CancellationTokenSource(Patience);
        while (count < expected && !timeout.IsCancellationRequested)
        {
            // WhenAny neither throws on the time-out nor waits past it.
            await Task.WhenAny(queues.Select(queue => queue.Reader.WaitToReadAsync(timeout.Token).AsTask()));
            count += Take(queues);
        }
        int more;
        do
        {
            await Task.Delay(TimeSpan.FromMilliseconds(500));
            more = Take(queues);
            count += more;
        }
        while (more > 0);
        return count;
    }

    private static int Take(List<Channel<object>> queues)
    {
        var taken = 0;
        foreach (var queue in queues)
        {
            while (queue.Reader.TryRead(out _))
            {
                taken++;
            }
        }
        return taken;
    }

    /// <summary>True when nothing of that kind arrives within the given time.</summary>
    public async Task<bool> NothingAsync<T>(TimeSpan wait, string? tag = null)
    {
        await Task.Delay(wait);
        return !Queue(typeof(T), tag).Reader.TryPeek(out _);
    }

    public async ValueTask DisposeAsync() => await Connection.DisposeAsync();

    /// <summary>Queues every callback of that name for <see cref="NextAsync{T}"/> and its siblings, under the tag given.</summary>
    public void Listen<T>(string method, string? tag = null)
    {
        var queue = Queue(typeof(T), tag);
        Connection.On<T>(method, value => queue.Writer.TryWrite(value!));
    }

    // Callbacks of one payload type under different names are kept apart by tag.
    private Channel<object> Queue(Type type, string? tag)
    {
        var key = tag ?? type.FullName!;
        lock (received)
        {
            if (!received.TryGetValue(key, out var queue))
            {
                queue = Channel.CreateUnbounded<object>();
                received[key] = queue;
            }
            return queue;
        }
    }
}
