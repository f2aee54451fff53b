/*
 * Holds the subscribers of one channel, whose name is the grain's key, and fans messages out to
 * them through the relays of their servers. The list lives in memory only. KeepAlive exempts the
 * grain from idle collection, so it asks for its own deactivation when the last subscriber leaves.
 */
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Chat;

[KeepAlive]
internal sealed class ChannelGrain(ILogger<ChannelGrain> log) : Grain, IChannelGrain
{
    private readonly Dictionary<string, ConnectionAddress> subscribers = new(StringComparer.Ordinal);

    public Task Subscribe(ConnectionAddress connection)
    {
        // Subscribing again with the same connection id overwrites the entry, so it causes no
        // double delivery.
        subscribers[connection.ConnectionId] = connection;
        return Task.CompletedTask;
    }

    public Task Unsubscribe(string connectionId)
    {
        subscribers.Remove(connectionId);
        if (subscribers.Count == 0)
        {
            DeactivateOnIdle();
        }
        return Task.CompletedTask;
    }

    public async Task<bool> Publish(string senderConnectionId, string sender, string text)
    {
        if (!subscribers.ContainsKey(senderConnectionId))
        {
            return false;
        }
        var notice = new ChatNotice(ChatNoticeKind.ChannelMessage, sender, this.GetPrimaryKeyString(), text, 0);
        var failed = await RelayFanOut.SendAsync(subscribers.Values.ToList(), (relay, ids) => relay.DeliverChat(ids, notice), log);
        // Uses the fan-out's failures to prune subscribers, so later messages skip them.
        subscribers.ForgetServedBy(failed);
        return true;
    }
}
