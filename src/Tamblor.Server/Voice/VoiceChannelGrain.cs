/*
 * Keeps the members of one voice channel in memory and tells them of each other's joins, mutes and
 * departures. Join checks with the room grain, stores a Member and rebuilds the listener lists
 * that Stamp hands out for each frame. Leave, MemberDeparted and a failed relay all end in
 * RemoveAsync, which drops the member, rebuilds the lists, notifies the rest and lets an empty
 * channel deactivate. The two dictionaries share their keys, so whatever changes byConnection must
 * call RefreshTargets before the next Stamp.
 */
using System.Diagnostics.CodeAnalysis;
using Tamblor.Protocol.Voice;
using Tamblor.Server.Realtime.Rooms;

namespace Tamblor.Server.Voice;

/// <summary>
/// A channel lives in this activation only, exactly as long as someone is in it. The room grain stays the one
/// authority on who plays in the room: a join asks it, and it tells the channel of every departure.
/// </summary>
[KeepAlive]
internal sealed class VoiceChannelGrain(ILogger<VoiceChannelGrain> log) : Grain, IVoiceChannelGrain
{
    /// <summary>
    /// Keyed by connection id. An account has at most one entry, because Join removes its old
    /// connection before adding the new one.
    /// </summary>
    private readonly Dictionary<string, Member> byConnection = new(StringComparer.Ordinal);
    /// <summary>
    /// Stamp indexes this without a check, so a member missing here would make it throw.
    /// </summary>
    private readonly Dictionary<string, VoiceTargets[]> targets = new(StringComparer.Ordinal);
    /// <summary>
    /// Last uid handed out by NextUid; uids that clients chose themselves are not recorded here.
    /// </summary>
    private uint lastUid;

    private string Name => this.GetPrimaryKeyString();

    public async Task<VoiceJoinOutcome> Join(VoiceJoinRequest request)
    {
        if (byConnection.ContainsKey(request.Connection.ConnectionId))
        {
            return new VoiceJoinOutcome(VoiceErrors.AlreadyInChannel, 0, []);
        }
        var room = GrainFactory.GetGrain<IRoomGrain>(Name);
        if (!await room.IsActiveMember(request.AccountId, this.AsReference<IRoomMemberWatcher>()))
        {
            // This call may have activated the grain just to be refused, and KeepAlive exempts it
            // from idle collection, so an empty channel has to end itself.
            DeactivateIfEmpty();
            return new VoiceJoinOutcome(VoiceErrors.NotRoomMember, 0, []);
        }
        // Looked up after the await, so it reflects the members as they are once the room has
        // answered.
        var existing = byConnection.Values.FirstOrDefault(m => m.AccountId == request.AccountId);
        if (request.Uid != 0 && byConnection.Values.Any(m => m.Uid == request.Uid && m.AccountId != request.AccountId))
        {
            return new VoiceJoinOutcome(VoiceErrors.UidInUse, 0, []);
        }
        if (existing is not null)
        {
            // The same player again from a new connection (the old one lost): it takes over the old place quietly.
            byConnection.Remove(existing.Connection.ConnectionId);
        }
        // A returning player keeps the old uid and mute state, whatever uid the request names.
        // Otherwise a nonzero request is honoured, and 0 asks for a generated uid.
        var member = new Member(existing?.Uid ?? (request.Uid != 0 ? request.Uid : NextUid()), request.AccountId, request.Connection)
        {
            Muted = existing?.Muted ?? false,
        };
        byConnection[request.Connection.ConnectionId] = member;
        RefreshTargets();
        log.VoiceJoined(Name, request.AccountId, member.Uid);
        // A takeover sends no Joined notice, since the others already know this uid.
        if (existing is null)
        {
            await NotifyAsync(OthersThan(member), new VoiceNotice(VoiceNoticeKind.Joined, member.ToSnapshot(), null));
        }
        return new VoiceJoinOutcome(null, member.Uid, OthersThan(member).Select(m => m.ToSnapshot()).ToArray());
    }

    public Task Leave(string connectionId, string reason) =>
        byConnection.TryGetValue(connectionId, out var member) ? RemoveAsync(member, reason, tellLeaver: false) : Task.CompletedTask;

    public async Task<bool> SetMuted(string connectionId, bool muted)
    {
        if (!byConnection.TryGetValue(connectionId, out var member))
        {
            return false;
        }
        // Repeating the current state succeeds without a notice. Listener lists stay as they are,
        // because a muted member still listens.
        if (member.Muted != muted)
        {
            member.Muted = muted;
            await NotifyAsync(OthersThan(member), new VoiceNotice(VoiceNoticeKind.Muted, member.ToSnapshot(), null));
        }
        return true;
    }

    public Task<VoiceStamp> Stamp(string connectionId) =>
        Task.FromResult(byConnection.TryGetValue(connectionId, out var member) && !member.Muted
            ? new VoiceStamp(member.Uid, targets[connectionId])
            : new VoiceStamp(0, []));

    public async Task MemberDeparted(string roomName, string accountId)
    {
        foreach (var member in byConnection.Values.Where(m => m.AccountId == accountId).ToList())
        {
            await RemoveAsync(member, VoiceOfflineReasons.LeftRoom, tellLeaver: true);
        }
    }

    /// <summary>
    /// Counts on from the last uid and skips those in use: with lastUid 0 and uids 1 and 2 taken,
    /// it returns 3. After the maximum it restarts at 1, as Stamp uses 0 for a connection that may
    /// not speak.
    /// </summary>
    private uint NextUid()
    {
        do
        {
            lastUid = lastUid == uint.MaxValue ? 1 : lastUid + 1;
        }
        while (byConnection.Values.Any(m => m.Uid == lastUid));
        return lastUid;
    }

    private async Task RemoveAsync(Member member, string reason, bool tellLeaver)
    {
        // Removed before notifying, so the leaver is not among the recipients unless tellLeaver
        // appends him.
        byConnection.Remove(member.Connection.ConnectionId);
        RefreshTargets();
        log.VoiceLeft(Name, member.AccountId, reason);
        var notice = new VoiceNotice(VoiceNoticeKind.Offline, member.ToSnapshot(), reason);
        // A player sent out of the channel hears that he is out, so his client stops speaking into it.
        await NotifyAsync(tellLeaver ? byConnection.Values.Append(member) : byConnection.Values, notice);
        DeactivateIfEmpty();
    }

    private void DeactivateIfEmpty()
    {
        if (byConnection.Count == 0)
        {
            DeactivateOnIdle();
        }
    }

    private IEnumerable<Member> OthersThan(Member member) => byConnection.Values.Where(m => m != member);

    // Each speaker's listeners, grouped by server, worked out once per change instead of once per frame.
    private void RefreshTargets()
    {
        targets.Clear();
        foreach (var member in byConnection.Values)
        {
            targets[member.Connection.ConnectionId] = Group(OthersThan(member));
        }
    }

    /// <summary>
    /// One entry per relay: for A, with B on the same server and C on another, the result is two
    /// targets, one holding B and one holding C. A lone member gets an empty array.
    /// </summary>
    private static VoiceTargets[] Group(IEnumerable<Member> members) =>
        members.GroupBy(m => m.Connection.Relay)
            .Select(group => new VoiceTargets(group.Key, group.Select(m => m.Connection.ConnectionId).ToArray()))
            .ToArray();

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "Whatever a relay fails with, its server is gone: its connections leave the channel.")]
    private async Task NotifyAsync(IEnumerable<Member> to, VoiceNotice notice)
    {
        // ToList starts every send before the first is awaited, so servers are notified side by
        // side, and it fixes the recipients before any removal below.
        var sends = Group(to).Select(target => (target.Relay, Task: target.Relay.DeliverNotice(target.ConnectionIds, notice))).ToList();
        List<IVoiceRelay>? failed = null;
        foreach (var (relay, task) in sends)
        {
            try
            {
                await task;
            }
            catch (Exception ex)
            {
                log.VoiceRelayFailed(Name, ex);
                (failed ??= []).Add(relay);
            }
        }
        // Removal waits until each send has been awaited. RemoveAsync notifies again and may find
        // another dead relay; the recursion ends because each round has taken a member out.
        foreach (var relay in failed ?? [])
        {
            foreach (var lost in byConnection.Values.Where(m => m.Connection.Relay.Equals(relay)).ToList())
            {
                await RemoveAsync(lost, VoiceOfflineReasons.Dropped, tellLeaver: false);
            }
        }
    }

    private sealed class Member(uint uid, string accountId, VoiceAddress connection)
    {
        public uint Uid { get; } = uid;

        public string AccountId { get; } = accountId;

        public VoiceAddress Connection { get; } = connection;

        public bool Muted { get; set; }

        public VoiceMemberSnapshot ToSnapshot() => new(Uid, AccountId, Muted);
    }
}
