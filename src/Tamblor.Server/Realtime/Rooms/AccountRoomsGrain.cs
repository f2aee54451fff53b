/*
 * Remembers the rooms an account is seated in and the one connection it watches with. Seated and
 * Watch add to this state; Unseated and WatchEnded take from it and let the grain go once both
 * parts are empty. On shutdown the state travels to another server through OnDehydrate and
 * OnRehydrate.
 */
using Tamblor.Server.Realtime.Cluster;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// Lives while the account sits in a room or watches one; nothing is stored, since rooms are not. It moves with
/// its state when its server shuts down, like the rooms.
/// </summary>
[KeepAlive]
internal sealed class AccountRoomsGrain : Grain, IAccountRoomsGrain, IGrainMigrationParticipant
{
    private const string StateKey = "seats";

    private List<string> rooms = [];
    private WatchSeat? watch;

    public Task Seated(string roomName)
    {
        // Removing first avoids duplicates and moves a repeated room to the end: A, B and then A
        // again leaves B, A, which Rooms returns as A, B.
        rooms.Remove(roomName);
        rooms.Add(roomName);
        return Task.CompletedTask;
    }

    public Task Unseated(string roomName)
    {
        rooms.Remove(roomName);
        GoIfIdle();
        return Task.CompletedTask;
    }

    public Task<string[]> Rooms()
    {
        var latestFirst = rooms.ToArray();
        Array.Reverse(latestFirst);
        return Task.FromResult(latestFirst);
    }

    public Task<WatchSeat?> Watch(WatchSeat seat)
    {
        // The previous seat is returned only when another connection held it; the same connection
        // watching again gets null.
        var replaced = watch is { } previous && previous.Connection.ConnectionId != seat.Connection.ConnectionId ? previous : null;
        watch = seat;
        return Task.FromResult(replaced);
    }

    public Task WatchEnded(string connectionId)
    {
        // A late end from a connection already replaced must not clear the newer watch.
        if (watch?.Connection.ConnectionId == connectionId)
        {
            watch = null;
            GoIfIdle();
        }
        return Task.CompletedTask;
    }

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        // Migration needs both something to carry and another active server to take it.
        if (reason.ReasonCode == DeactivationReasonCode.ShuttingDown && (rooms.Count > 0 || watch is not null) && ServiceProvider.GetRequiredService<ClusterPeers>().AnyOtherActive)
        {
            MigrateOnIdle();
        }
        return Task.CompletedTask;
    }

    public void OnDehydrate(IDehydrationContext dehydrationContext) =>
        dehydrationContext.TryAddValue(StateKey, new HandedOverSeats([.. rooms], watch));

    public void OnRehydrate(IRehydrationContext rehydrationContext)
    {
        if (rehydrationContext.TryGetValue<HandedOverSeats>(StateKey, out var state) && state is not null)
        {
            rooms = [.. state.Rooms];
            watch = state.Watch;
        }
    }

    /// <summary>
    /// KeepAlive exempts the grain from idle collection, so it has to ask for its own deactivation.
    /// </summary>
    private void GoIfIdle()
    {
        if (rooms.Count == 0 && watch is null)
        {
            DeactivateOnIdle();
        }
    }
}

[GenerateSerializer, Immutable]
internal sealed record HandedOverSeats([property: Id(0)] string[] Rooms, [property: Id(1)] WatchSeat? Watch);
