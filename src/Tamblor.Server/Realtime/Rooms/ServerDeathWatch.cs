using Orleans.Runtime;
using Tamblor.Server.Chat;
using Tamblor.Server.Realtime.Cluster;
using Tamblor.Server.Realtime.Sessions;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// When the cluster declares a server dead (killed, crashed, cut off), the rooms held here let go of the players
/// that server held: they leave as if their connections had dropped, and the others play on. The presences held
/// here forget its chat connections and watches, so its players go offline unless they came back elsewhere. The
/// players seated here in rooms the dead server held lose their connection, the path the game takes them out by.
/// The chat connections here join the presences the dead server held again (<see cref="PresenceRecovery"/>).
/// </summary>
internal sealed class ServerDeathWatch(
    ISiloStatusOracle silos,
    LocalRooms rooms,
    LocalPresences presences,
    LocalSeats seats,
    OpenConnections open,
    PresenceRecovery presenceRecovery,
    IGrainFactory grains,
    ILogger<ServerDeathWatch> log) : IHostedService, ISiloStatusListener
{
    // The dead server's rooms are placed anew, empty, once its directory range's lease has run out.
    private static readonly TimeSpan SeatCheckPatience = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan SeatCheckInterval = TimeSpan.FromSeconds(1);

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
            _ = presenceRecovery.RecoverAsync();
            _ = Task.WhenAll(seats.ByRoom().Select(room => CheckSeatsAsync(room.Key, room.Value)));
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

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Nobody awaits the check: a room that keeps failing is taken as gone, and its players here start afresh.")]
    private async Task CheckSeatsAsync(string room, string[] connectionIds)
    {
        var giveUp = DateTime.UtcNow + SeatCheckPatience;
        string[] unseated;
        while (true)
        {
            try
            {
                unseated = await grains.GetGrain<IRoomGrain>(room).Unseated(connectionIds);
                break;
            }
            catch (Exception ex) when (DateTime.UtcNow < giveUp && ClusterFaults.IsUnreachable(ex))
            {
                var cause = ex.GetBaseException();
                log.SeatsNotChecked(room, cause.GetType().Name, cause.Message);
                await Task.Delay(SeatCheckInterval);
            }
            catch (Exception ex)
            {
                log.RoomNotTold(room, ex);
                unseated = connectionIds;
                break;
            }
        }
        if (unseated.Length == 0)
        {
            return;
        }
        log.SeatsLost(room, unseated.Length);
        foreach (var id in unseated)
        {
            seats.Left(id);
        }
        open.Close(unseated, CloseReason.RoomLost);
    }
}
