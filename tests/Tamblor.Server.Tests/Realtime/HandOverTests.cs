using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>A server of a cluster shuts down in the middle of a match (its own cluster, so the others' tests keep theirs).</summary>
public sealed class HandOverTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    [ClusterFact]
    public async Task A_server_shutting_down_hands_its_rooms_over_and_the_players_on_the_others_play_on()
    {
        await using var owner = await ConnectAsync(cluster.First);
        await using var near = await ConnectAsync(cluster.First);
        await using var far = await ConnectAsync(cluster.Second);
        await using var farther = await ConnectAsync(cluster.Second);
        var name = RoomCalls.NewName();
        // Created from the first server, so the room's authority lives there.
        Assert.True((await owner.CreateAsync(name)).Joined);
        foreach (var player in new[] { near, far, farther })
        {
            Assert.True((await player.JoinAsync(name)).Joined);
        }
        await far.RaiseAsync(51, 1);
        Assert.Equal((1L, 1), Seen(await farther.NextAsync<RoomEvent>()));

        await cluster.First.DisposeAsync();

        var left = new[] { (await farther.NextAsync<PlayerInfo>("left")).AccountId, (await farther.NextAsync<PlayerInfo>("left")).AccountId };
        Assert.Equal(new[] { owner.AccountId, near.AccountId }.Order(), left.Order());
        await far.RaiseAsync(51, 2);
        await farther.RaiseAsync(50, 3);
        // The sequence goes on from where it was: the same room, not a new one.
        Assert.Equal((2L, 2), Seen(await farther.NextAsync<RoomEvent>()));
        Assert.Equal((1L, 3), Seen(await far.NextAsync<RoomEvent>()));
        // The room's log came along: what was played before the hand-over is still there.
        var log = (await far.ReadLogAsync()).Log!;
        Assert.Equal([1, 2, 3], log.Events().Select(e => e.Content.Integer));
        Assert.Equal(4, log.Setup.Players.Count);
    }

    private static (long Seq, int Content) Seen(RoomEvent received) => (received.Seq, received.Content.Integer);

    private static async Task<HubClient> ConnectAsync(TestServer server)
    {
        var player = await server.GuestAsync();
        return await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
    }
}
