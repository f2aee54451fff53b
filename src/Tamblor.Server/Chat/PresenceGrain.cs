using Tamblor.Protocol.Realtime;
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Chat;

/// <summary>
/// Presence lives in memory while the account is connected or watched; an activation with neither goes away, and
/// an account nobody holds is offline.
/// </summary>
[KeepAlive]
internal sealed class PresenceGrain(ILogger<PresenceGrain> log) : Grain, IPresenceGrain
{
    private readonly Dictionary<string, ConnectionAddress> connections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ConnectionAddress> watchers = new(StringComparer.Ordinal);
    private int status = ChatStatus.Offline;
    private string? statusMessage;

    private string AccountId => this.GetPrimaryKeyString();

    public Task Connect(ConnectionAddress connection)
    {
        connections[connection.ConnectionId] = connection;
        return Task.CompletedTask;
    }

    public async Task Disconnect(string connectionId)
    {
        if (connections.Remove(connectionId) && connections.Count == 0)
        {
            await ChangeStatusAsync(ChatStatus.Offline, null);
        }
        DeactivateWhenUnused();
    }

    public Task<StatusSnapshot> Watch(ConnectionAddress watcher)
    {
        watchers[watcher.ConnectionId] = watcher;
        return Task.FromResult(new StatusSnapshot(status, statusMessage));
    }

    public Task Unwatch(string watcherConnectionId)
    {
        watchers.Remove(watcherConnectionId);
        DeactivateWhenUnused();
        return Task.CompletedTask;
    }

    public Task SetStatus(int newStatus, string? message) => ChangeStatusAsync(newStatus, message);

    public async Task<int> DeliverPrivate(string sender, string text)
    {
        var reached = connections.Values.ToList();
        var failed = await RelayFanOut.SendAsync(reached, (relay, ids) => relay.DeliverChat(ids, new ChatNotice(ChatNoticeKind.PrivateMessage, sender, AccountId, text, 0)), log);
        connections.ForgetServedBy(failed);
        return reached.Count(c => !failed.Contains(c.Relay));
    }

    private async Task ChangeStatusAsync(int newStatus, string? message)
    {
        status = newStatus;
        statusMessage = message;
        var notice = new ChatNotice(ChatNoticeKind.Status, AccountId, "", message, newStatus);
        var failed = await RelayFanOut.SendAsync(watchers.Values.ToList(), (relay, ids) => relay.DeliverChat(ids, notice), log);
        watchers.ForgetServedBy(failed);
    }

    private void DeactivateWhenUnused()
    {
        if (connections.Count == 0 && watchers.Count == 0)
        {
            DeactivateOnIdle();
        }
    }
}
