using System.Net.Http.Json;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>A server of a cluster shuts down in the middle of a match (its own cluster, so the others' tests keep theirs).</summary>
public sealed class HandOverTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    private const byte StartGame = 174;
    private const byte FinishedGame = 178;

    [ClusterFact]
    public async Task A_server_shutting_down_hands_its_rooms_over_and_the_players_on_the_others_play_their_match_to_its_end()
    {
        await using var owner = await ConnectAsync(cluster.First);
        await using var near = await ConnectAsync(cluster.First);
        var farPlayer = await cluster.Second.GuestAsync();
        await using var far = await ConnectAsync(cluster.Second, farPlayer);
        await using var farther = await ConnectAsync(cluster.Second);
        var name = RoomCalls.NewName();
        // Created from the first server, so the room's authority lives there.
        Assert.True((await owner.CreateAsync(name)).Joined);
        foreach (var player in new[] { near, far, farther })
        {
            Assert.True((await player.JoinAsync(name)).Joined);
        }
        await owner.RaiseAsync(StartGame, RealtimeValue.None);
        Assert.Equal(StartGame, (await far.NextAsync<RoomEvent>()).Code);
        Assert.Equal(StartGame, (await farther.NextAsync<RoomEvent>()).Code);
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
        var events = log.Events().ToList();
        Assert.Equal(StartGame, events[0].Code);
        // The last two were sent at once from two connections: either may come first.
        Assert.Equal([1, 2, 3], events.Skip(1).Select(e => e.Content.Integer).Order());
        Assert.Equal(4, log.Setup.Players.Count);

        // So did the match's tally: the players of the gone server left it, and those here finish it.
        await far.RaiseAsync(FinishedGame, far.AccountId);
        Assert.Equal(FinishedGame, (await farther.NextAsync<RoomEvent>()).Code);
        await farther.RaiseAsync(FinishedGame, farther.AccountId);
        var replay = await ReplayAsync(cluster.Second, farPlayer);
        var places = replay.Players.ToDictionary(p => p.AccountId, p => p.Place ?? 0);
        Assert.Equal((1, 2), (places[far.AccountId], places[farther.AccountId]));
        Assert.Equal([3, 4], new[] { places[owner.AccountId], places[near.AccountId] }.Order());
    }

    private static (long Seq, int Content) Seen(RoomEvent received) => (received.Seq, received.Content.Integer);

    private static async Task<HubClient> ConnectAsync(TestServer server, LoginResponse? player = null)
    {
        player ??= await server.GuestAsync();
        return await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
    }

    // The replay is written moments after the match, off the room's path.
    private static async Task<ReplaySummary> ReplayAsync(TestServer server, LoginResponse player)
    {
        for (var until = DateTime.UtcNow + HubClient.Patience; ;)
        {
            using var response = await server.GetAsync(ReplayRoutes.List, player.SessionTicket);
            var list = (await response.Content.ReadFromJsonAsync(ReplaysJson.Default.ReplayListResponse))!;
            if (list.Replays.Count > 0 || DateTime.UtcNow > until)
            {
                return Assert.Single(list.Replays);
            }
            await Task.Delay(50);
        }
    }
}
