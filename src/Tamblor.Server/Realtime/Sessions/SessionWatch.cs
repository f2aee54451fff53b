using Microsoft.AspNetCore.SignalR;
using Tamblor.Server.Accounts.Sessions;
using Tamblor.Server.Realtime.Cluster;
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Sessions;

/// <summary>
/// The hubs check a ticket once, when a connection opens. This keeps each open connection known by its account
/// and ticket in its account's <see cref="IAccountConnectionsGrain"/>, so a sign-out or a password reset
/// (which revoke tickets) closes the connections those tickets opened, on whichever server holds them; the same
/// grain holds the account to a few connections per hub. The connection also closes when its ticket expires.
/// </summary>
internal sealed class SessionWatch(IGrainFactory grains, LocalRelay relay, OpenConnections open, SessionStore sessions)
{
    public async Task OpenedAsync(HubCallerContext context, string accountId, string hub)
    {
        var ticketHash = context.User!.TicketHash();
        open.Add(context, accountId, context.User!.TicketExpiresAt());
        await ClusterRetry.CallAsync(() => grains.GetGrain<IAccountConnectionsGrain>(accountId)
            .Opened(relay.AddressOf(context.ConnectionId), Convert.ToBase64String(ticketHash), hub));
        // A revocation that ran between the ticket check and the line above found nothing to close.
        if (!await sessions.IsLiveAsync(ticketHash))
        {
            open.Close([context.ConnectionId], CloseReason.Revoked);
        }
    }

    public async Task ClosedAsync(HubCallerContext context, string accountId)
    {
        open.Remove(context.ConnectionId);
        await grains.GetGrain<IAccountConnectionsGrain>(accountId).Closed(context.ConnectionId);
    }
}
