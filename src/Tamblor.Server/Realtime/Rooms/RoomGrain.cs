/*
 * Seats the players of one room, numbers their events, and passes news of the room to members,
 * onlookers and the lobby. Create must run first: it sets setup, and a null setup is how the other
 * calls tell that no such room exists. Active players are found through byConnection, while
 * members also holds those whose seat is kept for a return. Leave, ServerGone and a notice that
 * could not be delivered all go through DepartAsync, which may send notices of its own and so find
 * further dead servers. PublishListingAsync runs after changes and also ends the room once members
 * is empty.
 */
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;
using Tamblor.Protocol.Statistics;
using Tamblor.Server.Metrics;
using Tamblor.Server.Realtime.Limits;
using Tamblor.Server.Realtime.Lobby;
using Tamblor.Server.Realtime.Relay;
using Tamblor.Server.Statistics;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// A room's state lives in this activation only: rooms end with their players, so only the log of a match seen
/// to its end is stored, by the match-end listeners. The activation stays until the room is removed (last player
/// gone), then deactivates. It is placed on the server of the player who creates it, and moves with its state to
/// another server when that one shuts down.
/// </summary>
[KeepAlive]
[Orleans.Placement.PreferLocalPlacement]
internal sealed partial class RoomGrain(
    ILogger<RoomGrain> log,
    TimeProvider clock,
    ServerMetrics metrics,
    LocalRooms localRooms,
    RealtimeSettings settings,
    MatchResultQueue results,
    IEnumerable<IMatchEndListener> matchEndListeners) : Grain, IRoomGrain
{
    /// <summary>
    /// Kept in seating order, since Add appends, and the master role passes to the first active
    /// entry. Inactive members stay in it and count against MaxPlayers.
    /// </summary>
    private readonly List<Member> members = [];
    /// <summary>
    /// Holds active members only: DepartAsync removes the entry together with the member's
    /// Connection. Its Count is therefore the number of connected players, which Stamp relies on.
    /// </summary>
    private readonly Dictionary<string, Member> byConnection = new(StringComparer.Ordinal);
    /// <summary>
    /// These are not the onlookers of a match but callers of IsActiveMember, who are told when a
    /// member departs. Being a set, it keeps one entry for a watcher that registers twice.
    /// </summary>
    private readonly HashSet<IRoomMemberWatcher> watchers = [];
    private RoomSetup? setup;
    private string? creator;
    private bool isOpen;
    private bool isVisible;
    /// <summary>
    /// Add only raises it, so a newcomer does not get a leaver's number: when actor 2 of 2 leaves
    /// for good, the next player is actor 3.
    /// </summary>
    private int nextActor = 1;
    private int masterActor;
    private long listingVersion;
    private IGrainTimer? expiryTimer;
    /// <summary>
    /// Empty while everyone is on one server. RefreshRelays replaces it whole, so that Stamp needs
    /// just one lookup for each event.
    /// </summary>
    private Dictionary<IServerRelay, IServerRelay[]> remoteRelays = [];
    private RoomLog roomLog = new(1, DateTimeOffset.MinValue);

    private string Name => this.GetPrimaryKeyString();

    public async Task<RoomJoinOutcome> Create(RoomMemberRequest request, RoomSetup roomSetup)
    {
        if (setup is not null)
        {
            return new RoomJoinOutcome(RealtimeErrors.RoomExists, null);
        }
        setup = roomSetup;
        roomLog = new RoomLog(settings.Rooms.MaxLogItems, clock.GetUtcNow());
        creator = request.AccountId;
        isOpen = roomSetup.IsOpen;
        isVisible = roomSetup.IsVisible;
        var member = Add(request);
        masterActor = member.ActorNumber;
        log.RoomCreated(Name, request.AccountId);
        metrics.RoomOpened();
        localRooms.Add(Name);
        // Published only after Add, because PublishListingAsync takes a room without members for
        // one to be removed.
        await PublishListingAsync();
        return new RoomJoinOutcome(null, Snapshot(member));
    }

    public async Task<RoomJoinOutcome> Join(RoomMemberRequest request)
    {
        if (setup is null)
        {
            // Asking for an unknown name has activated this grain, and KeepAlive would hold the
            // empty activation in memory, so it is let go.
            DeactivateOnIdle();
            return new RoomJoinOutcome(RealtimeErrors.RoomNotFound, null);
        }
        // Matched by account, not by connection: an account has one seat in the room, and a second
        // device is refused while the first is connected.
        var existing = members.Find(m => m.AccountId == request.AccountId);
        Member member;
        if (existing is { IsActive: true })
        {
            return new RoomJoinOutcome(RealtimeErrors.AlreadyInRoom, null);
        }
        // Tested before isOpen and MaxPlayers, so a player may return to a closed or full room.
        // His seat is already counted in members.
        if (existing is not null)
        {
            // An inactive player coming back takes up the seat kept for him, under his old actor number.
            existing.Connection = request.Connection;
            existing.InactiveUntil = null;
            byConnection[request.Connection.ConnectionId] = existing;
            metrics.PlayersChanged(1);
            roomLog.Player(clock.GetUtcNow(), MatchLogItemKind.PlayerReturned, existing.ActorNumber, existing.AccountId);
            member = existing;
        }
        else if (!isOpen)
        {
            return new RoomJoinOutcome(RealtimeErrors.RoomClosed, null);
        }
        else if (members.Count >= setup.MaxPlayers)
        {
            return new RoomJoinOutcome(RealtimeErrors.RoomFull, null);
        }
        else
        {
            member = Add(request);
        }
        // With nobody else active, masterActor may still name someone who is away. If actor 2 was
        // master and dropped out last, and actor 1 returns, actor 1 becomes master here.
        if (!members.Any(m => m.IsActive && m != member))
        {
            masterActor = member.ActorNumber;
        }
        // Add has done this for a new member, but a returning one may have come back through
        // another server.
        RefreshRelays();
        await NotifyAsync(OthersThan(member), new RoomNotice(RoomNoticeKind.PlayerEntered, member.ToSnapshot(), isOpen, isVisible));
        await PublishListingAsync();
        // Taken after the notices, since sending them may have found a dead server and removed its
        // players from the active ones.
        return new RoomJoinOutcome(null, Snapshot(member));
    }

    public async Task Leave(string connectionId, bool becomeInactive)
    {
        // An unknown connection is passed over without an error, so leaving twice does no harm.
        if (byConnection.TryGetValue(connectionId, out var member))
        {
            await DepartAsync(member, becomeInactive);
        }
        DeactivateIfGone();
    }

    public Task<string[]> Unseated(string[] connectionIds)
    {
        DeactivateIfGone();
        // Gives back the ids that hold no active seat here: asked for a and b while only a is
        // seated, it answers b. Without a room it answers all of them.
        return Task.FromResult(Array.FindAll(connectionIds, id => !byConnection.ContainsKey(id)));
    }

    public Task<EventStamp> Stamp(string connectionId, byte code, WireValue content)
    {
        if (!byConnection.TryGetValue(connectionId, out var member))
        {
            DeactivateIfGone();
            return Task.FromResult(new EventStamp(false, 0, [], 0));
        }
        // Connection is set for whoever byConnection finds. The sender's own server is not in the
        // list, and a room on a single server gives an empty one.
        var remote = remoteRelays.TryGetValue(member.Connection!.Relay, out var others) ? others : [];
        // Counts for each member from 1, and goes on from the same number after a return, since
        // the Member object is kept with the seat.
        var seq = ++member.Seq;
        roomLog.Event(clock.GetUtcNow(), member.ActorNumber, member.AccountId, code, seq, content);
        if (MatchResultEvents.IsRead(code))
        {
            TallyEvent(member, code, content.Text);
        }
        // The last value is how many should receive the event, without the sender: four connected
        // players and two onlookers give 4 - 1 + 2 = 5.
        return Task.FromResult(new EventStamp(true, seq, remote, byConnection.Count - 1 + onlookers.Count));
    }

    /// <summary>
    /// A connection found in byConnection implies a living room, hence setup!. Anyone else gets
    /// null, which the hub turns into a refusal.
    /// </summary>
    public Task<LogExcerpt?> ReadLog(string connectionId, long fromIndex) =>
        Task.FromResult(byConnection.ContainsKey(connectionId) ? roomLog.Excerpt(Name, setup!, fromIndex) : null);

    public Task<RoomRecipient[]> Recipients(string connectionId)
    {
        if (!byConnection.TryGetValue(connectionId, out var sender))
        {
            return Task.FromResult(Array.Empty<RoomRecipient>());
        }
        var relay = sender.Connection!.Relay;
        // The last field of each recipient says whether he is connected through the same relay as
        // the sender. Onlookers are included, inactive members are not.
        return Task.FromResult(members
            .Where(m => m.IsActive && m != sender)
            .Select(m => (m.AccountId, Connection: m.Connection!))
            .Concat(onlookers.Select(s => (s.AccountId, s.Connection)))
            .Select(r => new RoomRecipient(r.AccountId, r.Connection, r.Connection.Relay.Equals(relay)))
            .ToArray());
    }

    public async Task ServerGone(SiloAddress server)
    {
        // Copied to a list because DepartAsync changes members while the loop below runs.
        var gone = members.Where(m => m.Connection?.Silo?.Equals(server) == true).ToList();
        log.PlayersOfDeadServer(Name, gone.Count, server);
        // Onlookers of the dead server go first, so the departure notices that follow are not
        // addressed to them.
        await DropOnlookersAsync(s => s.Connection.Silo?.Equals(server) == true);
        foreach (var member in gone)
        {
            await DepartAsync(member, becomeInactive: true);
        }
    }

    public async Task<string?> SetFlags(string connectionId, bool? open, bool? visible)
    {
        if (!byConnection.TryGetValue(connectionId, out var member))
        {
            return RealtimeErrors.NotInRoom;
        }
        // A null argument leaves its flag alone. In a closed room, (false, null) changes nothing
        // and succeeds for any member, while (true, null) needs the master.
        var changed = (open is { } o && o != isOpen) || (visible is { } v && v != isVisible);
        // Every device of a table closes the room when it fills; the others' asking again for what is so already is no harm.
        if (changed && member.ActorNumber != masterActor)
        {
            return RealtimeErrors.NotMasterClient;
        }
        isOpen = open ?? isOpen;
        isVisible = visible ?? isVisible;
        if (changed)
        {
            // Sent after the flags are set, since the notice carries the new values, and to the
            // caller as well.
            await NotifyAsync(members.Where(m => m.IsActive), new RoomNotice(RoomNoticeKind.FlagsChanged, null, isOpen, isVisible), toOnlookers: true);
            await PublishListingAsync();
        }
        return null;
    }

    public Task<bool> IsCreatedBy(string accountId)
    {
        if (setup is null)
        {
            DeactivateOnIdle();
        }
        return Task.FromResult(setup is not null && creator == accountId);
    }

    public Task<bool> IsActiveMember(string accountId, IRoomMemberWatcher? watcher)
    {
        // The check and the registration have no await between them, so the member cannot depart
        // unnoticed in between.
        var active = setup is not null && members.Exists(m => m.IsActive && m.AccountId == accountId);
        if (active && watcher is not null)
        {
            watchers.Add(watcher);
        }
        return Task.FromResult(active);
    }

    /// <summary>
    /// Checks nothing itself: the caller makes sure that the account has no seat yet and that there
    /// is room for one more.
    /// </summary>
    private Member Add(RoomMemberRequest request)
    {
        var member = new Member(nextActor++, request.AccountId) { Connection = request.Connection };
        members.Add(member);
        byConnection[request.Connection.ConnectionId] = member;
        metrics.PlayersChanged(1);
        roomLog.Player(clock.GetUtcNow(), MatchLogItemKind.PlayerEntered, member.ActorNumber, member.AccountId);
        // Not awaited, so seating does not wait for the account's grain, nor does a failure there
        // reach the player. WatchFriend finds a friend's rooms through that grain.
        _ = GrainFactory.GetGrain<IAccountRoomsGrain>(member.AccountId).Seated(Name);
        RefreshRelays();
        return member;
    }

    private async Task DepartAsync(Member member, bool becomeInactive)
    {
        if (member.Connection is not { } connection)
        {
            // Already gone: the delivery that failed for a dead server's players let this one go first.
            return;
        }
        byConnection.Remove(connection.ConnectionId);
        metrics.PlayersChanged(-1);
        // Cleared before the first await, so a nested departure of the same member stops at the
        // check above.
        member.Connection = null;
        // A table still gathering frees the seat at once: a newcomer may take it, and the room is not kept for nobody.
        var keepSeat = becomeInactive && setup!.PlayerTtlSeconds > 0 && !isOpen;
        if (keepSeat)
        {
            member.InactiveUntil = clock.GetUtcNow() + TimeSpan.FromSeconds(setup!.PlayerTtlSeconds);
            // One timer serves all kept seats. It ticks every second, so a seat kept for 30
            // seconds is released at the first tick after that time, not at the exact moment.
            expiryTimer ??= this.RegisterGrainTimer(ExpireInactiveAsync, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        }
        else
        {
            members.Remove(member);
            _ = GrainFactory.GetGrain<IAccountRoomsGrain>(member.AccountId).Unseated(Name);
        }
        roomLog.Player(clock.GetUtcNow(), keepSeat ? MatchLogItemKind.PlayerInactive : MatchLogItemKind.PlayerLeft, member.ActorNumber, member.AccountId);
        // A kept seat is not tallied as a departure yet, since its player may still return.
        if (!keepSeat)
        {
            TallyDeparture(member.AccountId);
            CloseTallyIfOver();
        }
        // Done before anything is awaited, so that later stamps no longer name a server whose last
        // connection here has gone.
        RefreshRelays();
        // Told for a kept seat too. Nothing is awaited inside the loop, so no other call can
        // change the set during it.
        foreach (var watcher in watchers)
        {
            _ = watcher.MemberDeparted(Name, member.AccountId);
        }
        var remaining = members.Where(m => m.IsActive).ToList();
        // The others learn whether the seat waits for the player's return or is free at once.
        await NotifyAsync(remaining, new RoomNotice(RoomNoticeKind.PlayerLeft, member.ToSnapshot() with { IsInactive = keepSeat }, isOpen, isVisible), toOnlookers: true);
        // Telling them may have found a dead server, whose players left meanwhile: the master goes to one still here.
        remaining.RemoveAll(m => !m.IsActive);
        // Goes to the longest seated active player: if master 1 leaves while 2 is inactive and 3
        // is active, 3 takes over. With nobody active the old number stays until Join replaces it.
        if (member.ActorNumber == masterActor && remaining.Count > 0)
        {
            masterActor = remaining[0].ActorNumber;
            await NotifyAsync(remaining, new RoomNotice(RoomNoticeKind.MasterClientSwitched, remaining[0].ToSnapshot(), isOpen, isVisible), toOnlookers: true);
        }
        // Comes last because it clears setup when this was the last seat, and the steps above
        // still read it.
        await PublishListingAsync();
    }

    private async Task ExpireInactiveAsync()
    {
        var now = clock.GetUtcNow();
        var expired = members.Where(m => m.InactiveUntil is { } until && until <= now).ToList();
        // Taken out before any await, so a player who joins meanwhile does not find a seat that
        // has run out.
        members.RemoveAll(expired.Contains);
        // Also stops the timer when the last absent player has come back, as that clears
        // InactiveUntil. DepartAsync starts a new one when needed.
        if (!members.Any(m => m.InactiveUntil is not null))
        {
            expiryTimer?.Dispose();
            expiryTimer = null;
        }
        if (expired.Count == 0)
        {
            return;
        }
        // The first seat to run out leaves first, so takes the lower place.
        expired = [.. expired.OrderBy(m => m.InactiveUntil)];
        foreach (var member in expired)
        {
            log.KeptSeatExpired(Name, member.AccountId);
        }
        await ReleaseKeptSeatsAsync(expired, now);
    }

    /// <summary>
    /// Evaluated only when NotifyAsync builds its list of connections, not at the call.
    /// </summary>
    private IEnumerable<Member> OthersThan(Member member) => members.Where(m => m.IsActive && m != member);

    private async Task NotifyAsync(IEnumerable<Member> targets, RoomNotice notice, bool toOnlookers = false)
    {
        // A notice that found a dead server has let its players go; those still listed are no longer there.
        var connections = targets.Where(m => m.IsActive).Select(m => m.Connection!);
        if (toOnlookers)
        {
            connections = connections.Concat(onlookers.Select(s => s.Connection));
        }
        // ToList fixes the recipients before the first await. The result holds the relays that
        // could not be reached; their players depart below, which may call this method again. That
        // ends, because each departure clears a Connection and leaves fewer to notify.
        var failed = await RelayFanOut.SendAsync(connections.ToList(), (relay, ids) => relay.DeliverRoomNotice(ids, notice), log);
        foreach (var relay in failed)
        {
            // That server is gone, and with it the connections it held: they leave as if disconnected.
            await DropOnlookersAsync(s => s.Connection.Relay.Equals(relay));
            foreach (var member in members.Where(m => m.Connection?.Relay.Equals(relay) == true).ToList())
            {
                await DepartAsync(member, becomeInactive: true);
            }
        }
    }

    private async Task PublishListingAsync()
    {
        // Kept seats count as members, so a room where everyone is away stays listed with 0 active
        // players until the last seat expires.
        var removed = setup is null || members.Count == 0;
        SendListing(new RoomListing(
            Name,
            members.Count(m => m.IsActive),
            setup?.MaxPlayers ?? 0,
            isOpen,
            isVisible && setup?.IsPrivate != true,
            removed,
            setup is null ? [] : LobbyProperties(setup)));
        if (removed)
        {
            await EndAllWatchesAsync();
            if (setup is not null && creator is not null)
            {
                // The creator is passed as an argument because the field is cleared right after,
                // while the release may still be under way.
                _ = ReleaseRoomAsync(creator);
            }
            setup = null;
            creator = null;
            watchers.Clear();
            log.RoomRemoved(Name);
            metrics.RoomClosed();
            localRooms.Remove(Name);
            DeactivateIfGone();
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Nobody awaits the release: a failure is logged, and the creator's next creation prunes rooms that ended.")]
    private async Task ReleaseRoomAsync(string roomCreator)
    {
        try
        {
            await GrainFactory.GetGrain<IAccountLimitsGrain>(roomCreator).ReleaseRoom(Name);
        }
        catch (Exception ex)
        {
            var cause = ex.GetBaseException();
            log.RoomReleaseNotSent(Name, cause.GetType().Name, cause.Message);
        }
    }

    private static Dictionary<string, WireValue> LobbyProperties(RoomSetup roomSetup)
    {
        var visible = new Dictionary<string, WireValue>(StringComparer.Ordinal);
        // A listed name without a property is left out, and a repeated one only writes the same
        // value again.
        foreach (var name in roomSetup.LobbyProperties)
        {
            if (roomSetup.Properties.TryGetValue(name, out var value))
            {
                visible[name] = value;
            }
        }
        return visible;
    }

    /// <summary>
    /// Needs a living room because of setup!. Inactive members are included and marked as such; the
    /// last value tells the receiver which actor he is.
    /// </summary>
    private RoomSnapshot Snapshot(Member local) => new(
        Name,
        setup!,
        isOpen,
        isVisible,
        members.Select(m => m.ToSnapshot()).ToArray(),
        masterActor,
        local.ActorNumber);

    // For each server holding members or watchers: the other such servers, which its hub passes events on to.
    private void RefreshRelays()
    {
        // Must run again whenever a member or onlooker connects or goes. Relays A, B and C give A
        // the list B, C, and likewise for the others; a single relay gives an empty map.
        var relays = members.Where(m => m.IsActive).Select(m => m.Connection!.Relay).Concat(onlookers.Select(s => s.Connection.Relay)).Distinct().ToList();
        remoteRelays = relays.Count <= 1
            ? []
            : relays.ToDictionary(relay => relay, relay => relays.Where(other => !other.Equals(relay)).ToArray());
    }

    private sealed class Member(int actorNumber, string accountId)
    {
        public int ActorNumber { get; } = actorNumber;

        public string AccountId { get; } = accountId;

        public ConnectionAddress? Connection { get; set; }

        /// <summary>
        /// Set only while the seat is kept without a connection, and cleared on return.
        /// </summary>
        public DateTimeOffset? InactiveUntil { get; set; }

        public long Seq { get; set; }

        public bool IsActive => Connection is not null;

        /// <summary>
        /// Reports a member without a connection as inactive, even one whose seat is free, so
        /// DepartAsync overrides the flag with keepSeat.
        /// </summary>
        public PlayerSnapshot ToSnapshot() => new(ActorNumber, AccountId, !IsActive);
    }
}
