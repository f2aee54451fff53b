/*
 * Checks watching when the player and the watcher are connected to different servers of one
 * cluster. One friend account holds two connections, one to each server, and watches the same
 * player from both in turn. The test follows one event sent before the watches and one sent after
 * them, to show which connection gets which and by what path.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.TestSupport;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>Watching across the servers of one cluster.</summary>
public sealed class WatchClusterTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    [ClusterFact]
    public async Task A_friend_on_another_server_watches_live_and_a_second_watch_there_ends_the_first_here()
    {
        var player = await cluster.First.GuestAsync();
        var friend = await cluster.First.GuestAsync();
        await cluster.First.BefriendAsync(player, friend);
        await using var owner = await ConnectAsync(cluster.First, player);
        await using var other = await ConnectAsync(cluster.First, await cluster.First.GuestAsync());
        await using var watcherHere = await ConnectAsync(cluster.First, friend);
        await using var watcherThere = await ConnectAsync(cluster.Second, friend);
        var name = RoomCalls.NewName();
        Assert.True((await owner.CreateAsync(name)).Joined);
        Assert.True((await other.JoinAsync(name)).Joined);
        await owner.RaiseAsync(50, "4;0");
        // Waiting for the event at the other player shows that the room has taken it, so the later
        // watcher must find it in its log and not as a live event.
        Assert.Equal("4;0", (await other.NextAsync<RoomEvent>()).Content.Text);

        // The order decides who is replaced: this watch is accepted first, and the one through the
        // second server then ends it.
        Assert.True((await watcherHere.WatchAsync(player.AccountId)).Watching);
        var there = await watcherThere.WatchAsync(player.AccountId);
        await owner.RaiseAsync(51, "0;0;4");

        Assert.True(there.Watching, there.Refusal?.Message);
        Assert.Equal("4;0", Assert.Single(there.Log!.Events()).Content.Text);
        Assert.Equal(RealtimeErrors.WatchReplaced, (await watcherHere.NextAsync<Refusal>("watch-ended")).Error);
        Assert.Equal("0;0;4", (await watcherThere.NextAsync<RoomEvent>()).Content.Text);
        // Comes after the other watcher has received the second event, so the ended watch had its
        // chance to get it too.
        Assert.True(await watcherHere.NothingAsync<RoomEvent>(TimeSpan.FromMilliseconds(300)));
    }

    private static async Task<HubClient> ConnectAsync(TestServer server, LoginResponse player)
    {
        var client = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
        client.ListenToWatching();
        return client;
    }
}
