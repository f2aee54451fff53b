/*
 * Moves a live room between activations through Orleans grain migration. On shutdown
 * OnDeactivateAsync asks for the move; OnDehydrate then packs the room's fields into a
 * HandedOverRoom on the old activation, and OnRehydrate unpacks them on the new one. What can be
 * derived or is bound to a server, such as the connection index, relays, metrics, local room name
 * and expiry timer, is rebuilt there instead of carried. A new field of room state has to go
 * through the record and both methods, or it resets when the room moves.
 */
using Tamblor.Server.Realtime.Cluster;
using Tamblor.Server.Realtime.Relay;
using Tamblor.Server.Statistics;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// A server that shuts down hands its rooms over: the activation's state, log and watchers included, travels to a
/// server that stays, so the players connected elsewhere play on. Rooms are never stored, so a server that dies takes its rooms with it.
/// </summary>
internal sealed partial class RoomGrain : IGrainMigrationParticipant
{
    private const string StateKey = "room";

    public override Task OnDeactivateAsync(DeactivationReason reason, CancellationToken cancellationToken)
    {
        localRooms.Remove(Name);
        // A server alone has nowhere to hand its rooms: they close with it, as its players' connections do.
        if (reason.ReasonCode == DeactivationReasonCode.ShuttingDown && setup is not null && ServiceProvider.GetRequiredService<ClusterPeers>().AnyOtherActive)
        {
            log.RoomHandedOver(Name);
            MigrateOnIdle();
        }
        return Task.CompletedTask;
    }

    public void OnDehydrate(IDehydrationContext dehydrationContext)
    {
        // A null setup means no room exists here; with no value written, OnRehydrate finds none
        // and leaves the new activation empty.
        if (setup is null)
        {
            return;
        }
        // Arguments go by position, and neighbours share types (isOpen and isVisible, nextActor
        // and masterActor), so a swap would still compile.
        dehydrationContext.TryAddValue(StateKey, new HandedOverRoom(
            setup,
            creator,
            isOpen,
            isVisible,
            nextActor,
            masterActor,
            listingVersion,
            members.Select(m => new HandedOverMember(m.ActorNumber, m.AccountId, m.Connection, m.InactiveUntil, m.Seq)).ToArray(),
            [.. watchers],
            tally,
            matchOver,
            roomLog.HandOver(),
            onlookers.Select(s => new RoomMemberRequest(s.AccountId, s.Connection)).ToArray()));
    }

    public void OnRehydrate(IRehydrationContext rehydrationContext)
    {
        if (!rehydrationContext.TryGetValue<HandedOverRoom>(StateKey, out var state) || state is null)
        {
            return;
        }
        setup = state.Setup;
        creator = state.Creator;
        isOpen = state.IsOpen;
        isVisible = state.IsVisible;
        nextActor = state.NextActor;
        masterActor = state.MasterActor;
        // Numbering goes on from here because the lobby keeps only a room's highest version;
        // restarting at zero would get later listings ignored.
        listingVersion = state.ListingVersion;
        foreach (var saved in state.Members)
        {
            var member = new Member(saved.ActorNumber, saved.AccountId) { Connection = saved.Connection, InactiveUntil = saved.InactiveUntil, Seq = saved.Seq };
            members.Add(member);
            // A member without a connection stays in members but not in this index, so of four
            // members with one disconnected, PlayersChanged below gets 3.
            if (member.Connection is { } connection)
            {
                byConnection[connection.ConnectionId] = member;
            }
        }
        watchers.UnionWith(state.Watchers);
        tally = state.Tally;
        matchOver = state.MatchOver;
        roomLog = RoomLog.TakeOver(state.Log, settings.Rooms.MaxLogItems);
        onlookers.AddRange(state.Onlookers.Select(s => new Onlooker(s.AccountId, s.Connection)));
        // The metric takes a change, not a total: three onlookers add 3 on this server.
        metrics.WatchersChanged(onlookers.Count);
        RefreshRelays();
        metrics.RoomOpened();
        localRooms.Add(Name);
        metrics.PlayersChanged(byConnection.Count);
        // Timers don't travel with the state. Without this one, kept seats would not be checked
        // for expiry here; InactiveUntil is a point in time, so the move doesn't extend it.
        if (members.Any(m => m.InactiveUntil is not null))
        {
            expiryTimer = this.RegisterGrainTimer(ExpireInactiveAsync, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        }
    }
}

[GenerateSerializer, Immutable]
internal sealed record HandedOverMember(
    [property: Id(0)] int ActorNumber,
    [property: Id(1)] string AccountId,
    [property: Id(2)] ConnectionAddress? Connection,
    [property: Id(3)] DateTimeOffset? InactiveUntil,
    [property: Id(4)] long Seq);

/// <summary>
/// The serializer matches members by Id, so a new member needs an unused number and existing ones
/// keep theirs.
/// </summary>
[GenerateSerializer, Immutable]
internal sealed record HandedOverRoom(
    [property: Id(0)] RoomSetup Setup,
    [property: Id(1)] string? Creator,
    [property: Id(2)] bool IsOpen,
    [property: Id(3)] bool IsVisible,
    [property: Id(4)] int NextActor,
    [property: Id(5)] int MasterActor,
    [property: Id(6)] long ListingVersion,
    [property: Id(7)] HandedOverMember[] Members,
    [property: Id(8)] IRoomMemberWatcher[] Watchers,
    [property: Id(9)] MatchTally? Tally,
    [property: Id(10)] bool MatchOver,
    [property: Id(11)] HandedOverLog Log,
    [property: Id(12)] RoomMemberRequest[] Onlookers);
