/*
 * Follows rooms from creation to the last departure: joining, reasons for a refused join, the
 * change of master, kept seats and the room's flags. Each test connects several accounts to one
 * shared server, lets one act, and reads the "entered", "left" and "master" messages the others
 * receive. A seat is kept only if the player leaves as inactive, the room is closed and its seat
 * time is above zero. Messages are taken one at a time, so a test has to read the earlier ones of
 * a kind before the one it means to check.
 */
using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

public sealed class RoomLifecycleTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    [Fact]
    public async Task Players_meet_in_join_order_under_their_account_ids_and_see_each_other_come_and_go()
    {
        await using var first = await fixture.RoomsAsync();
        await using var second = await fixture.RoomsAsync();
        var session = await first.InvokeAsync<SessionInfo>(nameof(IRoomsHub.Hello));

        var created = await first.CreateAsync(null);
        var joined = await second.JoinAsync(created.Room!.Name);
        var entered = await first.NextAsync<PlayerInfo>("entered");

        Assert.Equal(first.AccountId, session.AccountId);
        Assert.Equal(32, created.Room.Name.Length);
        // These are the defaults of RoomCalls.Options, so the second player receives the
        // properties the creator set.
        Assert.Equal(RealtimeValue.Of(2), joined.Room!.CustomProperties["fp"]);
        Assert.Equal(RealtimeValue.Of("ClassicFourPlayer500"), joined.Room.CustomProperties["m"]);
        Assert.Equal([first.AccountId, second.AccountId], joined.Room.Players.Select(p => p.AccountId));
        // The creator is the master, and the second player learns this from the join result alone.
        Assert.Equal(created.Room.LocalActorNumber, joined.Room.MasterActorNumber);
        Assert.Equal(new PlayerInfo(joined.Room.LocalActorNumber, second.AccountId, false), entered);

        await second.LeaveAsync();
        Assert.Equal(second.AccountId, (await first.NextAsync<PlayerInfo>("left")).AccountId);
        // The player who left was not the master, so no change of master may be announced.
        Assert.True(await first.NothingAsync<PlayerInfo>(TimeSpan.FromMilliseconds(200), "master"));
    }

    /// <summary>
    /// The first value picks the set-up in the test's switch, the second is the error it must give.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "full", RealtimeErrors.RoomFull },
        { "closed", RealtimeErrors.RoomClosed },
        { "missing", RealtimeErrors.RoomNotFound },
        { "taken", RealtimeErrors.RoomExists },
        { "twice", RealtimeErrors.AlreadyInRoom },
    };

    [Theory, MemberData(nameof(Failures))]
    public async Task A_join_that_cannot_be_done_fails_with_its_reason(string situation, string error)
    {
        await using var owner = await fixture.RoomsAsync();
        await using var other = await fixture.RoomsAsync();
        await using var late = await fixture.RoomsAsync();
        var name = RoomCalls.NewName();
        // Two places are enough for every case: the owner takes one, and "full" needs just one
        // more player to fill the room.
        Assert.True((await owner.CreateAsync(name, RoomCalls.Options(maxPlayers: 2, isOpen: situation != "closed"))).Joined);

        // "closed" has no arm of its own: the room was created closed, so the plain join of the
        // last arm is the one refused. In "twice" the new name is free, and the refusal comes from
        // the owner already sitting in a room.
        var result = situation switch
        {
            "full" => await JoinAfterAsync(other.JoinAsync(name), late, name),
            "missing" => await late.JoinAsync(RoomCalls.NewName()),
            "taken" => await late.CreateAsync(name),
            "twice" => await owner.CreateAsync(RoomCalls.NewName()),
            _ => await late.JoinAsync(name),
        };

        Assert.False(result.Joined);
        Assert.Equal(error, result.Refusal!.Error);
        Assert.False(string.IsNullOrWhiteSpace(result.Refusal.Message));
    }

    [Fact]
    public async Task The_earliest_remaining_player_becomes_master_when_the_master_leaves()
    {
        await using var master = await fixture.RoomsAsync();
        await using var second = await fixture.RoomsAsync();
        await using var third = await fixture.RoomsAsync();
        var name = RoomCalls.NewName();
        await master.CreateAsync(name);
        var secondJoin = await second.JoinAsync(name);
        await third.JoinAsync(name);
        await second.NextAsync<PlayerInfo>("entered");

        // Drops the connection without calling LeaveRoom; the default seat time of zero keeps no
        // seat, so the others hear of a departure at once.
        await master.DisposeAsync();

        foreach (var stayer in new[] { second, third })
        {
            Assert.Equal(master.AccountId, (await stayer.NextAsync<PlayerInfo>("left")).AccountId);
            // Both remaining players must name the second one, who joined before the third, under
            // the actor number from that player's own join.
            var newMaster = await stayer.NextAsync<PlayerInfo>("master");
            Assert.Equal((secondJoin.Room!.LocalActorNumber, second.AccountId), (newMaster.ActorNumber, newMaster.AccountId));
        }
    }

    [Fact]
    public async Task A_player_who_leaves_as_inactive_keeps_the_seat_for_the_rooms_time_and_comes_back_under_the_same_number()
    {
        var server = await fixture.ServerAsync();
        // Signed in by hand because the same account has to connect twice; RoomsAsync without a
        // player would connect as another guest.
        var player = await server.GuestAsync();
        await using var owner = await fixture.RoomsAsync();
        var name = RoomCalls.NewName();
        await owner.CreateAsync(name, RoomCalls.Options(maxPlayers: 2, playerTtlSeconds: 60));
        await using (var leaving = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket))
        {
            await leaving.JoinAsync(name);
            await owner.NextAsync<PlayerInfo>("entered");
            // Must come before the player leaves: in an open room the seat would be freed at once
            // instead of kept.
            Assert.Null(await owner.SetFlagsAsync(false, null));
            await leaving.LeaveAsync(becomeInactive: true);
        }
        var left = await owner.NextAsync<PlayerInfo>("left");
        await using var stranger = await fixture.RoomsAsync();
        await using var returning = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);

        // The room is still closed, so the stranger is turned away, while the account with the
        // kept seat gets in by the same call.
        var refused = await stranger.JoinAsync(name);
        var back = await returning.JoinAsync(name);

        Assert.True(left.IsInactive);
        Assert.Equal(RealtimeErrors.RoomClosed, refused.Refusal!.Error);
        Assert.Equal(left.ActorNumber, back.Room!.LocalActorNumber);
        // The return is announced like a first entry, with the old actor number and no longer
        // inactive.
        Assert.Equal(new PlayerInfo(left.ActorNumber, player.AccountId, false), await owner.NextAsync<PlayerInfo>("entered"));
    }

    [Fact]
    public async Task A_kept_seat_that_runs_out_is_announced_as_gone_for_good_and_an_open_table_frees_the_seat_at_once()
    {
        await using var owner = await fixture.RoomsAsync();
        await using var kept = await fixture.RoomsAsync();
        await using var freed = await fixture.RoomsAsync();
        var keeping = RoomCalls.NewName();
        var freeing = RoomCalls.NewName();
        // One second of seat time lets the test wait for the real expiry.
        await owner.CreateAsync(keeping, RoomCalls.Options(maxPlayers: 2, playerTtlSeconds: 1));
        await kept.JoinAsync(keeping);
        await owner.NextAsync<PlayerInfo>("entered");
        Assert.Null(await owner.SetFlagsAsync(false, null));

        await kept.LeaveAsync(becomeInactive: true);
        var waiting = await owner.NextAsync<PlayerInfo>("left");
        // One departure gives two messages: the first at once with IsInactive true, the second
        // when the second of seat time has run out with IsInactive false.
        var gone = await owner.NextAsync<PlayerInfo>("left");
        // The owner has to leave the first room before joining another, since a player already in
        // a room is refused.
        await owner.LeaveAsync(becomeInactive: false);
        await freed.CreateAsync(freeing, RoomCalls.Options(maxPlayers: 2, playerTtlSeconds: 60));
        await owner.JoinAsync(freeing);
        // Asks for the seat to be kept, and the room allows 60 seconds, but it was never closed,
        // so the message says gone for good straight away.
        await owner.LeaveAsync(becomeInactive: true);
        var notKept = await freed.NextAsync<PlayerInfo>("left");

        Assert.Equal((kept.AccountId, true), (waiting.AccountId, waiting.IsInactive));
        Assert.Equal((kept.AccountId, false), (gone.AccountId, gone.IsInactive));
        Assert.Equal((owner.AccountId, false), (notKept.AccountId, notKept.IsInactive));
    }

    [Fact]
    public async Task Only_its_own_account_gives_up_a_kept_seat_and_the_table_hears_at_once_that_the_player_is_gone()
    {
        var server = await fixture.ServerAsync();
        var player = await server.GuestAsync();
        await using var owner = await fixture.RoomsAsync();
        await using var stranger = await fixture.RoomsAsync();
        var name = RoomCalls.NewName();
        await owner.CreateAsync(name, RoomCalls.Options(maxPlayers: 3, playerTtlSeconds: 60));
        await stranger.JoinAsync(name);
        // Takes the stranger's entry off the queue, so that the next "entered" is that of the
        // player who will leave.
        await owner.NextAsync<PlayerInfo>("entered");
        await using (var leaving = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket))
        {
            await leaving.JoinAsync(name);
            await owner.NextAsync<PlayerInfo>("entered");
            Assert.Null(await owner.SetFlagsAsync(false, null));
            await leaving.LeaveAsync(becomeInactive: true);
        }
        // Waiting for this message makes sure the seat is already a kept one before anybody tries
        // to give it up.
        Assert.True((await owner.NextAsync<PlayerInfo>("left")).IsInactive);
        // Connects but does not join: a seat is given up from outside the room.
        await using var declining = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);

        // The stranger sits in this very room, yet has no kept seat there and cannot give up the
        // other player's.
        Assert.Equal(RealtimeErrors.NoKeptSeat, (await stranger.GiveUpSeatAsync(name))!.Error);
        Assert.Equal(RealtimeErrors.RoomNotFound, (await declining.GiveUpSeatAsync(RoomCalls.NewName()))!.Error);
        Assert.Equal(RealtimeErrors.InvalidRoomName, (await declining.GiveUpSeatAsync(" "))!.Error);
        Assert.Null(await declining.GiveUpSeatAsync(name));

        // The seat time is 60 seconds, so this second "left" comes from the call above and not
        // from the seat running out.
        var gone = await owner.NextAsync<PlayerInfo>("left");
        Assert.Equal((player.AccountId, false), (gone.AccountId, gone.IsInactive));
        // The seat is gone after the first call, so repeating it is refused and not quietly
        // accepted.
        Assert.Equal(RealtimeErrors.NoKeptSeat, (await declining.GiveUpSeatAsync(name))!.Error);
    }

    [Fact]
    public async Task Only_the_master_closes_and_hides_the_room_and_every_player_hears_of_it()
    {
        await using var owner = await fixture.RoomsAsync();
        await using var guest = await fixture.RoomsAsync();
        var name = RoomCalls.NewName();
        await owner.CreateAsync(name);
        await guest.JoinAsync(name);

        Assert.Equal(RealtimeErrors.NotMasterClient, (await guest.SetFlagsAsync(false, true))!.Error);
        Assert.Null(await owner.SetFlagsAsync(false, false));

        // The owner hears of its own change too. The guest's refused request asked for (false,
        // true), so finding (false, false) first shows that it was not announced.
        Assert.Equal(new RoomFlags(false, false), await owner.NextAsync<RoomFlags>());
        Assert.Equal(new RoomFlags(false, false), await guest.NextAsync<RoomFlags>());
        await guest.LeaveAsync(becomeInactive: false);
        // The guest is now in no room, and that is the reason given, not the missing master role.
        Assert.Equal(RealtimeErrors.NotInRoom, (await guest.SetFlagsAsync(true, null))!.Error);
    }

    /// <summary>
    /// Awaits the first join and requires it to succeed, so the room is full before the late player
    /// tries.
    /// </summary>
    private static async Task<JoinRoomResult> JoinAfterAsync(Task<JoinRoomResult> first, HubClient late, string name)
    {
        Assert.True((await first).Joined);
        return await late.JoinAsync(name);
    }
}
