using Microsoft.AspNetCore.SignalR;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Realtime;
using Tamblor.Server.Realtime.Cluster;

namespace Tamblor.Server.Chat;

/// <summary>
/// A dead server takes the presences it held with it, and with them their connections, status and watchers; the
/// next call places each anew, empty. So every chat connection here joins its own presence again (with the status
/// it last set) and watches its friends again, and hears their status as it now is: friends keep hearing of each
/// other's changes. Presences that lived elsewhere take the calls as the repeats they are.
/// </summary>
internal sealed class PresenceRecovery(LocalChats chats, IGrainFactory grains, IHubContext<ChatHub, IChatClient> hub, ILogger<PresenceRecovery> log)
{
    // Enough to get through a node's connections in seconds without a burst of every call at once.
    private const int ConnectionsAtOnce = 32;

    public async Task RecoverAsync()
    {
        var all = chats.All;
        log.PresencesRecovering(all.Count);
        await Parallel.ForEachAsync(all, new ParallelOptions { MaxDegreeOfParallelism = ConnectionsAtOnce }, async (chat, _) => await RecoverAsync(chat.Connection, chat.Address));
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "One connection that fails is logged; the others still recover.")]
    private async Task RecoverAsync(ChatConnection connection, Realtime.Relay.ConnectionAddress address)
    {
        try
        {
            await ClusterRetry.CallAsync(() => grains.GetGrain<IPresenceGrain>(connection.AccountId).Rejoin(address, connection.LastStatus));
            foreach (var friend in connection.WatchedNow())
            {
                if (await ClusterRetry.CallAsync(() => grains.GetGrain<IPresenceGrain>(friend).Watch(address, connection.AccountId)) is { } seen)
                {
                    await hub.Clients.Client(address.ConnectionId).StatusUpdated(new StatusUpdate(friend, seen.Status, seen.Message));
                }
            }
        }
        catch (Exception ex)
        {
            var cause = ex.GetBaseException();
            log.PresenceNotRecovered(connection.AccountId, cause.GetType().Name, cause.Message);
        }
    }
}
