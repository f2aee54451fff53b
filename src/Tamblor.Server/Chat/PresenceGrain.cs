using Tamblor.Protocol.Realtime;
using Tamblor.Server.Accounts.Blocks;
using Tamblor.Server.Accounts.Friends;
using Tamblor.Server.Realtime;
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Chat;

/// <summary>
/// Presence lives in memory while the account is connected or watched; an activation with neither goes away, and
/// an account nobody holds is offline. The status goes only to watchers the account lists as friends, unless either
/// blocked the other: whoever watches without that sees nothing at all, not even offline. Private messages from
/// accounts it blocked are dropped here, answered as if delivered. The lists are read when first needed and again
/// at every review, which the account service asks for after each change of them; calls run one at a time, so a
/// change cannot slip past a watch or a message. The connections and watches a dead server held go with it, so an
/// account whose only connection was there goes offline.
/// </summary>
[KeepAlive]
internal sealed class PresenceGrain(FriendService friends, BlockService blocks, LocalPresences local, ILogger<PresenceGrain> log) : Grain, IPresenceGrain
{
    private readonly Dictionary<string, ConnectionAddress> connections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Watcher> watchers = new(StringComparer.Ordinal);
    private int status = ChatStatus.Offline;
    private string? statusMessage;

    // The accounts this one lists and neither blocked, who may see its status; read when first needed.
    private HashSet<string>? audience;

    // The accounts this one blocked, whose private messages it never gets; read when first needed.
    private HashSet<string>? blocked;

    private string AccountId => this.GetPrimaryKeyString();

    public override Task OnActivateAsync(CancellationToken cancellationToken)
    {
        local.Add(AccountId);
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        local.Remove(AccountId);
        return Task.CompletedTask;
    }

    public Task Connect(ConnectionAddress connection)
    {
        connections[connection.ConnectionId] = connection;
        return Task.CompletedTask;
    }

    public async Task Rejoin(ConnectionAddress connection, StatusSnapshot? lastStatus)
    {
        connections[connection.ConnectionId] = connection;
        if (status == ChatStatus.Offline && lastStatus is { } last && last.Status != ChatStatus.Offline)
        {
            await ChangeStatusAsync(last.Status, last.Message);
        }
    }

    public async Task Disconnect(string connectionId)
    {
        if (connections.Remove(connectionId) && connections.Count == 0)
        {
            await ChangeStatusAsync(ChatStatus.Offline, null);
        }
        DeactivateWhenUnused();
    }

    public async Task ServerGone(SiloAddress server)
    {
        foreach (var id in watchers.Where(pair => server.Equals(pair.Value.Address.Silo)).Select(pair => pair.Key).ToList())
        {
            watchers.Remove(id);
        }
        var gone = connections.Where(pair => server.Equals(pair.Value.Silo)).Select(pair => pair.Key).ToList();
        foreach (var id in gone)
        {
            connections.Remove(id);
        }
        if (gone.Count > 0 && connections.Count == 0)
        {
            await ChangeStatusAsync(ChatStatus.Offline, null);
        }
        DeactivateWhenUnused();
    }

    public async Task<StatusSnapshot?> Watch(ConnectionAddress watcher, string watcherAccountId)
    {
        audience ??= await AudienceAsync();
        var sees = audience.Contains(watcherAccountId);
        watchers[watcher.ConnectionId] = new Watcher(watcher, watcherAccountId, sees);
        return sees ? new StatusSnapshot(status, statusMessage) : null;
    }

    public Task Unwatch(string watcherConnectionId)
    {
        watchers.Remove(watcherConnectionId);
        DeactivateWhenUnused();
        return Task.CompletedTask;
    }

    public Task SetStatus(int newStatus, string? message) => ChangeStatusAsync(newStatus, message);

    public async Task ReviewWatchers()
    {
        audience = null;
        blocked = null;
        if (watchers.Count > 0)
        {
            var listed = audience = await AudienceAsync();
            var changed = watchers.Values.Where(w => w.Sees != listed.Contains(w.AccountId)).ToList();
            foreach (var watcher in changed)
            {
                watchers[watcher.Address.ConnectionId] = watcher with { Sees = !watcher.Sees };
            }
            // Newly listed watchers learn the status; unlisted ones see the account go offline, as it now is to them.
            await SendStatusAsync(changed.Where(w => !w.Sees), status, statusMessage);
            await SendStatusAsync(changed.Where(w => w.Sees), ChatStatus.Offline, null);
        }
        DeactivateWhenUnused();
    }

    public async Task<int> DeliverPrivate(string sender, string text)
    {
        blocked ??= await blocks.BlockedByAsync(AccountId);
        if (blocked.Contains(sender))
        {
            log.BlockedMessageDropped(AccountId, sender);
            DeactivateWhenUnused();
            return connections.Count;
        }
        var reached = connections.Values.ToList();
        var failed = await RelayFanOut.SendAsync(reached, (relay, ids) => relay.DeliverChat(ids, new ChatNotice(ChatNoticeKind.PrivateMessage, sender, AccountId, text, 0)), log);
        connections.ForgetServedBy(failed);
        // A message to an account nobody holds or watches must not keep its presence in memory.
        DeactivateWhenUnused();
        return reached.Count(c => !failed.Contains(c.Relay));
    }

    private async Task<HashSet<string>> AudienceAsync()
    {
        var listed = await friends.ListedAsync(AccountId);
        listed.ExceptWith(await blocks.EitherWayAsync(AccountId));
        return listed;
    }

    private Task ChangeStatusAsync(int newStatus, string? message)
    {
        status = newStatus;
        statusMessage = message;
        return SendStatusAsync(watchers.Values.Where(w => w.Sees), newStatus, message);
    }

    private async Task SendStatusAsync(IEnumerable<Watcher> to, int reported, string? message)
    {
        var targets = to.Select(w => w.Address).ToList();
        if (targets.Count == 0)
        {
            return;
        }
        var notice = new ChatNotice(ChatNoticeKind.Status, AccountId, "", message, reported);
        var failed = await RelayFanOut.SendAsync(targets, (relay, ids) => relay.DeliverChat(ids, notice), log);
        foreach (var relay in failed)
        {
            foreach (var id in watchers.Where(pair => pair.Value.Address.Relay.Equals(relay)).Select(pair => pair.Key).ToList())
            {
                watchers.Remove(id);
            }
        }
    }

    private void DeactivateWhenUnused()
    {
        if (connections.Count == 0 && watchers.Count == 0)
        {
            DeactivateOnIdle();
        }
    }

    private sealed record Watcher(ConnectionAddress Address, string AccountId, bool Sees);
}
