using Orleans.Runtime;
using Tamblor.Server.Chat;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// When the cluster declares a server dead (killed, crashed, cut off), the rooms held here let go of the players
/// that server held: they leave as if their connections had dropped, and the others play on. The presences held
/// here forget its chat connections and watches, so its players go offline unless they came back elsewhere.
/// </summary>
internal sealed class ServerDeathWatch(ISiloStatusOracle silos, LocalRooms rooms, LocalPresences presences, IGrainFactory grains, ILogger<ServerDeathWatch> log)
    : IHostedService, ISiloStatusListener
{
    public Task StartAsync(CancellationToken cancellationToken)
    {
        silos.SubscribeToSiloStatusEvents(this);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        silos.UnSubscribeFromSiloStatusEvents(this);
        return Task.CompletedTask;
    }

    public void SiloStatusChangeNotification(SiloAddress updatedSilo, SiloStatus status)
    {
        if (status == SiloStatus.Dead)
        {
            _ = TellRoomsAsync(updatedSilo);
            _ = TellPresencesAsync(updatedSilo);
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Nobody awaits this loop: whatever one room fails with is logged, and the others are still told.")]
    private async Task TellRoomsAsync(SiloAddress dead)
    {
        var names = rooms.Names;
        log.ServerDeclaredDead(dead, names.Count);
        foreach (var name in names)
        {
            try
            {
                await grains.GetGrain<IRoomGrain>(name).ServerGone(dead);
            }
            catch (Exception ex)
            {
                log.RoomNotTold(name, ex);
            }
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Nobody awaits this loop: whatever one presence fails with is logged, and the others are still told.")]
    private async Task TellPresencesAsync(SiloAddress dead)
    {
        foreach (var accountId in presences.AccountIds)
        {
            try
            {
                await grains.GetGrain<IPresenceGrain>(accountId).ServerGone(dead);
            }
            catch (Exception ex)
            {
                log.PresenceNotTold(accountId, ex);
            }
        }
    }
}
