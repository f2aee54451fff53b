/*
 * Receives chat and presence calls from clients and carries them out through grains: one channel
 * grain per channel name and one presence grain per account. SignalR creates a hub object per
 * invocation, so lasting state sits in a ChatConnection attached to the context when the
 * connection opens, which the other methods read back. The sending and watching methods run their
 * checks as a chain where the first refusal wins, act only if there is none, and return null for
 * success. Disconnecting uses the channels and friends recorded there to undo the registrations in
 * the grains.
 */
using Microsoft.AspNetCore.Authorization;
using Microsoft.AspNetCore.SignalR;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Accounts.Data;
using Tamblor.Server.Accounts.Friends;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Metrics;
using Tamblor.Server.Realtime;
using Tamblor.Server.Realtime.Cluster;
using Tamblor.Server.Realtime.Connections;
using Tamblor.Server.Realtime.Limits;
using Tamblor.Server.Realtime.Relay;
using Tamblor.Server.Realtime.Sessions;

namespace Tamblor.Server.Chat;

/// <summary>
/// Chat and presence under the account of the session ticket: channels, private messages, own status and the
/// status of watched friends. Every message carries the sender the server knows from the session.
/// </summary>
[Authorize]
internal sealed class ChatHub(
    IGrainFactory grains,
    LocalRelay relay,
    LocalChats chats,
    SessionWatch sessions,
    ChatRules rules,
    FriendService friends,
    UserDataService records,
    AccountLimits limits,
    RealtimeSettings settings,
    ServerMetrics metrics,
    ILogger<ChatHub> log) : Hub<IChatClient>, IChatHub
{
    private const string HubName = "Chat";

    private ChatConnection Connection => ChatConnection.Of(Context);

    private ConnectionAddress Address => relay.AddressOf(Context.ConnectionId);

    public override async Task OnConnectedAsync()
    {
        var accountId = Context.User!.AccountId();
        var connection = new ChatConnection(limits.Open(accountId));
        // Has to come before anything reads Connection, which finds the state through the
        // context's items.
        connection.Attach(Context);
        if (!ConnectionActivity.Watch(Context, settings.DefaultKeepAlive, log, accountId))
        {
            log.NoHeartbeat(Context.ConnectionId);
        }
        await ClusterRetry.CallAsync(() => grains.GetGrain<IPresenceGrain>(accountId).Connect(Address));
        // Added only after the presence grain has taken the connection, so a failed connect leaves
        // no entry here.
        chats.Add(connection, Address);
        log.Connected(HubName, accountId, Context.ConnectionId);
        metrics.ConnectionOpened(HubName);
        await sessions.OpenedAsync(Context, accountId, HubName);
    }

    public override async Task OnDisconnectedAsync(Exception? exception)
    {
        var connection = Connection;
        var id = Context.ConnectionId;
        chats.Remove(id);
        // The sets in ChatConnection are the record of which grains know this connection. A
        // registration missing from them would not be undone here.
        await Task.WhenAll(connection.Channels.Select(channel => grains.GetGrain<IChannelGrain>(channel).Unsubscribe(id)));
        await Task.WhenAll(connection.Watched.Select(friend => grains.GetGrain<IPresenceGrain>(friend).Unwatch(id)));
        await grains.GetGrain<IPresenceGrain>(connection.AccountId).Disconnect(id);
        await sessions.ClosedAsync(Context, connection.AccountId);
        // Pairs with limits.Open in OnConnectedAsync; the budget is shared with the account's
        // other connections, so each one gives back its own use.
        limits.Close(connection.Budget);
        metrics.ConnectionClosed(HubName);
        log.Disconnected(HubName, connection.AccountId, id);
    }

    public Task<SessionInfo> Hello() => Task.FromResult(new SessionInfo(
        Connection.AccountId,
        ConnectionActivity.KeepAliveSeconds(Context, settings),
        settings.MaxMessagesPerSecond,
        settings.MaxMessageBytes));

    public Task<int> SetKeepAlive(int seconds) => Task.FromResult(ConnectionActivity.SetKeepAlive(Context, settings, seconds));

    public Task Ping() => Task.CompletedTask;

    /// <summary>
    /// Handles each name on its own: one refused channel does not stop the others, and the result
    /// lists both groups.
    /// </summary>
    public async Task<SubscribeResult> Subscribe(string[] channels)
    {
        var connection = Connection;
        var subscribed = new List<string>();
        var refused = new Dictionary<string, Refusal>(StringComparer.Ordinal);
        foreach (var channel in (channels ?? []).Distinct(StringComparer.Ordinal))
        {
            // A channel already held passes even at the limit. With a limit of 3 and a, b and c
            // held, asking for c and d confirms c and refuses d.
            var refusal = rules.CheckChannel(channel)
                ?? (!connection.Channels.Contains(channel) && connection.Channels.Count >= settings.MaxChannelsPerConnection ? rules.TooManyChannels() : null);
            if (refusal is not null)
            {
                // A dictionary key cannot be null, so a null name is reported under the empty
                // string.
                refused[channel ?? ""] = refusal;
                continue;
            }
            // Add returns false for a channel already held; the grain call is then skipped and the
            // channel still counts as subscribed.
            if (connection.Channels.Add(channel))
            {
                await grains.GetGrain<IChannelGrain>(channel).Subscribe(Address);
            }
            subscribed.Add(channel);
        }
        return new SubscribeResult(subscribed, refused);
    }

    public async Task Unsubscribe(string[] channels)
    {
        var connection = Connection;
        foreach (var channel in channels ?? [])
        {
            // Only channels this connection held reach a grain, so unknown or repeated names do
            // nothing.
            if (channel is not null && connection.Channels.Remove(channel))
            {
                await grains.GetGrain<IChannelGrain>(channel).Unsubscribe(Context.ConnectionId);
            }
        }
    }

    public async Task<Refusal?> Publish(string channel, string text)
    {
        var connection = Connection;
        // The rate check comes last because it spends from the budget; a message refused for its
        // channel or text costs nothing.
        var refusal = rules.CheckChannel(channel) ?? ChatRules.CheckWritable(channel) ?? rules.CheckMessage(text) ?? await CheckMessageRateAsync(connection);
        // The local set is asked first and saves a grain call for a channel never joined. The
        // grain may still answer false, because it drops subscribers after failed deliveries, and
        // both cases give the same refusal.
        if (refusal is null && !(connection.Channels.Contains(channel)
            && await grains.GetGrain<IChannelGrain>(channel).Publish(Context.ConnectionId, connection.AccountId, text)))
        {
            refusal = new Refusal(RealtimeErrors.NotSubscribed, "Subscribe to the channel before writing to it.");
        }
        return Answer(refusal);
    }

    public async Task<Refusal?> SendPrivateMessage(string recipient, string text)
    {
        var connection = Connection;
        // The message budget is spent before the friendship lookup, so attempts to write to
        // strangers count against the rate too.
        var refusal = rules.CheckUserId(recipient) ?? rules.CheckMessage(text) ?? await CheckMessageRateAsync(connection);
        // Strangers learn nothing, not even whether the account is online.
        if (refusal is null && !await friends.AreAcquaintedAsync(connection.AccountId, recipient))
        {
            refusal = ChatRules.NotFriends();
        }
        if (refusal is null && PrivateInvitation.IsInvitation(text))
        {
            // An invitation has to pass its own limit on top of the message limit already spent.
            // Its text is checked against the sender's stored player name first, so a refused text
            // does not use up an invitation.
            refusal = ChatRules.CheckInvitation(text, await records.PlayerNameAsync(connection.AccountId))
                ?? (await connection.Budget.TryAcquireAsync(SendLimit.Invitations) == LimitVerdict.Allowed ? null : rules.TooManyInvitations());
        }
        // A recipient who blocked the sender drops the message in its presence; the sender gets the usual answer.
        if (refusal is null && await grains.GetGrain<IPresenceGrain>(recipient).DeliverPrivate(connection.AccountId, text) == 0)
        {
            refusal = new Refusal(RealtimeErrors.RecipientOffline, "That player is not online.");
        }
        return Answer(refusal);
    }

    public async Task<Refusal?> SetStatus(int status, string? message)
    {
        var connection = Connection;
        var refusal = rules.CheckStatus(message);
        if (refusal is null && await connection.Budget.TryAcquireAsync(SendLimit.StatusChanges) != LimitVerdict.Allowed)
        {
            refusal = rules.TooManyStatusChanges();
        }
        if (refusal is null)
        {
            await grains.GetGrain<IPresenceGrain>(connection.AccountId).SetStatus(status, message);
            // Recorded only after the presence grain accepted it, so a refused or failed change is
            // not the one restored later.
            connection.LastStatus = new StatusSnapshot(status, message);
        }
        return Answer(refusal);
    }

    public async Task<Refusal?> AddFriends(string[] accountIds)
    {
        var connection = Connection;
        // Repeats and friends already watched are dropped first, so they neither count towards the
        // limit nor register a second time.
        var wanted = (accountIds ?? []).Distinct(StringComparer.Ordinal).Where(id => !connection.Watched.Contains(id)).ToList();
        // The list is taken whole or not at all. With a limit of 100 and 98 watched, three new ids
        // make 101 and none is added; one bad id likewise refuses them all.
        var refusal = wanted.Select(rules.CheckUserId).FirstOrDefault(r => r is not null)
            ?? (connection.Watched.Count + wanted.Count > settings.MaxWatchedFriends ? rules.TooManyFriends() : null);
        // Only real accounts: a made-up id would hold a presence in memory for nobody.
        if (refusal is null && wanted.Count > 0 && (await friends.ExistingAsync(wanted)).Count < wanted.Count)
        {
            refusal = ChatRules.UnknownUsers();
        }
        if (refusal is not null)
        {
            return Answer(refusal);
        }
        var address = Address;
        // Watch both registers this connection and returns the friend's present status, or null if
        // there is none to report. WhenAll keeps the order of its tasks, so statuses[i] belongs to
        // wanted[i].
        var statuses = await Task.WhenAll(wanted.Select(id => grains.GetGrain<IPresenceGrain>(id).Watch(address, connection.AccountId)));
        // Held just for the change, because recovery copies this set from another thread through
        // WatchedNow.
        lock (connection.Watched)
        {
            connection.Watched.UnionWith(wanted);
        }
        for (var i = 0; i < wanted.Count; i++)
        {
            if (statuses[i] is { } seen)
            {
                await Clients.Caller.StatusUpdated(new StatusUpdate(wanted[i], seen.Status, seen.Message));
            }
        }
        return null;
    }

    public async Task RemoveFriends(string[] accountIds)
    {
        var connection = Connection;
        List<string> watched;
        lock (connection.Watched)
        {
            // ToList runs the removals while the lock is held; left lazy, they would run during
            // the grain calls outside it. Ids that were not watched drop out here.
            watched = (accountIds ?? []).Where(id => id is not null && connection.Watched.Remove(id)).ToList();
        }
        await Task.WhenAll(watched.Select(id => grains.GetGrain<IPresenceGrain>(id).Unwatch(Context.ConnectionId)));
    }

    // Private and channel messages share the account's budget, counted on all its connections and servers.
    private async ValueTask<Refusal?> CheckMessageRateAsync(ChatConnection connection) =>
        await connection.Budget.TryAcquireAsync(SendLimit.Messages) == LimitVerdict.Allowed ? null : rules.TooManyMessages();

    /// <summary>
    /// Refusals pass through here on their way to the client, so that each is logged and counted;
    /// null goes through untouched.
    /// </summary>
    private Refusal? Answer(Refusal? refusal)
    {
        if (refusal is not null)
        {
            log.Refused(Connection.AccountId, refusal.Error, refusal.Message);
            metrics.Refused(refusal.Error);
        }
        return refusal;
    }
}
