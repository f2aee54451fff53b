using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>Seats kept for players who dropped out: given up by their own account, or run out.</summary>
internal sealed partial class RoomGrain
{
    public async Task<string?> GiveUpSeat(string accountId)
    {
        if (setup is null)
        {
            DeactivateOnIdle();
            return RealtimeErrors.RoomNotFound;
        }
        var member = members.Find(m => m.AccountId == accountId && m.InactiveUntil is not null);
        if (member is null)
        {
            return RealtimeErrors.NoKeptSeat;
        }
        members.Remove(member);
        log.KeptSeatGivenUp(Name, accountId);
        await ReleaseKeptSeatsAsync([member], clock.GetUtcNow());
        return null;
    }

    // The seats are free now: the players still there hear that these players are gone for good.
    private async Task ReleaseKeptSeatsAsync(IReadOnlyList<Member> released, DateTimeOffset now)
    {
        foreach (var member in released)
        {
            roomLog.Player(now, MatchLogItemKind.PlayerLeft, member.ActorNumber, member.AccountId);
            TallyDeparture(member.AccountId);
        }
        CloseTallyIfOver();
        var remaining = members.Where(m => m.IsActive).ToList();
        foreach (var member in released)
        {
            _ = GrainFactory.GetGrain<IAccountRoomsGrain>(member.AccountId).Unseated(Name);
            await NotifyAsync(remaining, new RoomNotice(RoomNoticeKind.PlayerLeft, member.ToSnapshot() with { IsInactive = false }, isOpen, isVisible), toOnlookers: true);
        }
        await PublishListingAsync();
    }
}
