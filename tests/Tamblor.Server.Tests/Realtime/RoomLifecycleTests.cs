using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

public sealed class RoomLifecycleTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    private static RoomOptions FourSeats => new()
    {
        MaxPlayers = 4,
        CustomProperties = new Dictionary<string, RealtimeValue> { ["m"] = "ClassicFourPlayer500", ["fp"] = 2, ["bt"] = "1,2,3;2.0,2.5" },
        LobbyProperties = ["m", "v"],
    };

    [Fact]
    public async Task Players_meet_in_a_room_in_join_order_and_see_each_other_arrive_and_leave()
    {
        await using var first = await fixture.RoomsAsync();
        await using var second = await fixture.RoomsAsync();
        var session = await first.InvokeAsync<SessionInfo>(nameof(IRoomsHub.Hello));

        var created = await first.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.CreateRoom), null, FourSeats);
        var joined = await second.InvokeAsync<JoinRoomResult>(nameof(IRoomsHub.JoinRoom), created.Room!.Name);
        var entered = await first.NextAsync<PlayerInfo>("entered");

        Assert.Equal(first.AccountId, session.AccountId);
        Assert.Equal(32, created.Room.Name.Length);
        Assert.Equal(RealtimeValue.Of(2), joined.Room!.CustomProperties["fp"]);
        Assert.Equal([first.AccountId, second.AccountId], joined.Room.Players.Select(p => p.AccountId));
        Assert.Equal(joined.Room.Players[0].ActorNumber, joined.Room.MasterActorNumber);
        Assert.Equal(new PlayerInfo(joined.Room.LocalActorNumber, second.AccountId, false), entered);

        await second.InvokeAsync(nameof(IRoomsHub.LeaveRoom), true);
        var left = await first.NextAsync<PlayerInfo>("left");
        Assert.Equal(second.AccountId, left.AccountId);
    }
}
