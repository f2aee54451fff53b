/*
 * Spreads players over the two servers of a cluster and checks that they see what they would see
 * on one: rooms, events, lobby, chat, friends, blocks, sign-outs and account limits. Tests sign
 * guests in, open hub connections with their tickets, act through one server and look for the
 * outcome on the other. NextAsync waits for something that must arrive, while NothingAsync watches
 * a short while for something that must not. Event and message limits are checked as ranges,
 * because a burst may fall over two windows. The servers are shared by the tests of this class, so
 * each test uses new accounts and rooms.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Tests.Chat;
using Tamblor.Server.Tests.Infrastructure;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>Players connected to different servers of one cluster play in one room and chat.</summary>
public sealed class ClusterTests(ClusterFixture cluster) : IClassFixture<ClusterFixture>
{
    [ClusterFact]
    public async Task Players_on_two_servers_share_a_room_its_events_and_the_lobby()
    {
        await using var watcher = await ConnectAsync(cluster.Second, RealtimeRoutes.RoomsHub);
        await using var owner = await ConnectAsync(cluster.First, RealtimeRoutes.RoomsHub);
        await using var near = await ConnectAsync(cluster.First, RealtimeRoutes.RoomsHub);
        await using var far = await ConnectAsync(cluster.Second, RealtimeRoutes.RoomsHub);
        var name = RoomCalls.NewName();
        // Joined before the room exists, so the room has to reach the lobby on Second as an
        // update.
        await watcher.JoinLobbyAsync();

        Assert.True((await owner.CreateAsync(name)).Joined);
        Assert.True((await near.JoinAsync(name)).Joined);
        Assert.True((await far.JoinAsync(name)).Joined);
        // near joined before far, so the owner must hear of them in that order.
        Assert.Equal(near.AccountId, (await owner.NextAsync<PlayerInfo>("entered")).AccountId);
        Assert.Equal(far.AccountId, (await owner.NextAsync<PlayerInfo>("entered")).AccountId);
        for (var i = 1; i <= 5; i++)
        {
            // Positive numbers come from far and negative ones from the owner, so a mix-up of
            // senders shows in the content.
            await far.RaiseAsync(51, i);
            await owner.RaiseAsync(50, -i);
        }

        foreach (var receiver in new[] { owner, near })
        {
            var fromFar = await ReceiveAsync(receiver, far.AccountId, 5);
            Assert.Equal([1, 2, 3, 4, 5], fromFar.Select(e => e.Content.Integer));
            // Seq counts per sender: far's events run from 1 to 5 although the owner was raising
            // its own in the same loop.
            Assert.Equal([1L, 2, 3, 4, 5], fromFar.Select(e => e.Seq));
        }
        Assert.Equal([-1, -2, -3, -4, -5], (await ReceiveAsync(far, owner.AccountId, 5)).Select(e => e.Content.Integer));
        var listed = await watcher.NextAsync<RoomListUpdate>();
        Assert.Contains(listed.Rooms, room => room.Name == name);

        await owner.DisposeAsync();
        // The owner is gone, so the role passes to near, the member who joined next, and far
        // learns of it on the other server.
        Assert.Equal(near.AccountId, (await far.NextAsync<PlayerInfo>("master")).AccountId);
    }

    [ClusterFact]
    public async Task One_account_on_two_servers_shares_its_event_budget()
    {
        var player = await cluster.First.GuestAsync();
        var seats = new List<(HubClient Sender, HubClient Watcher)>();
        // One seat per server, each in its own room, so the account is what the two senders have
        // in common.
        foreach (var server in new[] { cluster.First, cluster.Second })
        {
            var name = RoomCalls.NewName();
            var sender = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
            Assert.True((await sender.CreateAsync(name)).Joined);
            var watcher = await ConnectAsync(server, RealtimeRoutes.RoomsHub);
            Assert.True((await watcher.JoinAsync(name)).Joined);
            seats.Add((sender, watcher));
            // Warm: the first share of a cold cluster can take long enough to split the burst over two windows, and the
            // first event of a freshly formed cluster can take longer than a count's quiet half second to arrive.
            await sender.RaiseAsync(50, 0);
            // Taking the warm-up event off the connection also keeps it out of the count below.
            Assert.Equal(0, (await watcher.NextAsync<RoomEvent>()).Content.Integer);
        }
        // Outlasts the one-second window that the warm-up events opened, so the burst starts with
        // the full budget of 30.
        await Task.Delay(TimeSpan.FromSeconds(1.1));

        var windows = await BudgetWindows.MetAsync(() =>
            Task.WhenAll(Enumerable.Range(0, 20).SelectMany(i => seats.Select(seat => seat.Sender.RaiseHandledAsync(51, i)))));

        var delivered = await HubClient.CountAsync<RoomEvent>([.. seats.Select(seat => seat.Watcher)], 23);
        // The connections sit in a list, not in await using variables, so they are closed by hand.
        foreach (var (sender, watcher) in seats)
        {
            await sender.DisposeAsync();
            await watcher.DisposeAsync();
        }
        // Apart the two would send all 40. A server may be left holding part of a share (a quarter of the
        // budget) that its sender no longer needs while the other is refused.
        Assert.InRange(delivered, 23, BudgetWindows.MostAllowed(30, windows, 40));
    }

    [ClusterFact]
    public async Task A_private_message_and_a_status_cross_servers()
    {
        var senderAccount = await cluster.First.GuestAsync();
        await using var sender = await HubClient.ConnectAsync(cluster.First.BaseAddress, RealtimeRoutes.ChatHub, senderAccount.AccountId, senderAccount.SessionTicket);
        await using var recipient = await ConnectAsync(cluster.Second, RealtimeRoutes.ChatHub);
        // The sender signed in on First, yet its friend list is changed through Second: the ticket
        // holds on both.
        await cluster.Second.ListFriendAsync(senderAccount, recipient.AccountId);

        // The cast matters: a bare string array would be taken as the argument list itself and
        // reach the hub as separate arguments.
        Assert.Null(await recipient.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { sender.AccountId }));
        // The status at the time of following comes first and is taken off here, so the next one
        // read is the change to Online.
        await recipient.NextAsync<StatusUpdate>();
        await sender.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), ChatStatus.Online, null);
        Assert.Null(await sender.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), recipient.AccountId, "hello"));

        Assert.Equal(new StatusUpdate(sender.AccountId, ChatStatus.Online, null), await recipient.NextAsync<StatusUpdate>());
        Assert.Equal(new ChatMessage(sender.AccountId, recipient.AccountId, "hello"), await recipient.NextAsync<ChatMessage>("private"));
    }

    [ClusterFact]
    public async Task A_block_made_on_one_server_drops_messages_sent_through_the_other()
    {
        var playerAccount = await cluster.First.GuestAsync();
        var blockedAccount = await cluster.Second.GuestAsync();
        await using var player = await HubClient.ConnectAsync(cluster.First.BaseAddress, RealtimeRoutes.ChatHub, playerAccount.AccountId, playerAccount.SessionTicket);
        await using var blocked = await HubClient.ConnectAsync(cluster.Second.BaseAddress, RealtimeRoutes.ChatHub, blockedAccount.AccountId, blockedAccount.SessionTicket);
        await cluster.First.ListFriendAsync(playerAccount, blockedAccount.AccountId);
        // This message must arrive, or the silence after the block would prove nothing.
        Assert.Null(await blocked.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), player.AccountId, "before"));
        Assert.Equal("before", (await player.NextAsync<ChatMessage>("private")).Text);

        await cluster.First.BlockAsync(playerAccount, blockedAccount.AccountId);

        // The blocked sender still gets null, the same answer as for the message that arrived, so
        // it isn't told of the block.
        Assert.Null(await blocked.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), player.AccountId, "after"));
        Assert.True(await player.NothingAsync<ChatMessage>(TimeSpan.FromMilliseconds(300), "private"));
    }

    [ClusterFact]
    public async Task A_friend_added_on_one_server_starts_receiving_the_status_on_the_other()
    {
        var playerAccount = await cluster.First.GuestAsync();
        await using var player = await HubClient.ConnectAsync(cluster.First.BaseAddress, RealtimeRoutes.ChatHub, playerAccount.AccountId, playerAccount.SessionTicket);
        await using var watcher = await ConnectAsync(cluster.Second, RealtimeRoutes.ChatHub);
        await player.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), ChatStatus.Online, null);
        Assert.Null(await watcher.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { playerAccount.AccountId }));
        // Following alone brings no status while the player hasn't listed the watcher as a friend.
        Assert.True(await watcher.NothingAsync<StatusUpdate>(TimeSpan.FromMilliseconds(300)));

        await cluster.First.ListFriendAsync(playerAccount, watcher.AccountId);

        // Being listed is enough: the watcher gets the status set earlier, without following
        // again.
        Assert.Equal(new StatusUpdate(playerAccount.AccountId, ChatStatus.Online, null), await watcher.NextAsync<StatusUpdate>());
    }

    [ClusterFact]
    public async Task Signing_out_on_one_server_closes_the_connection_the_ticket_opened_on_the_other()
    {
        var player = await cluster.First.GuestAsync();
        await using var chat = await HubClient.ConnectAsync(cluster.Second.BaseAddress, RealtimeRoutes.ChatHub, player.AccountId, player.SessionTicket);

        using var signOut = await cluster.First.SendAsync(HttpMethod.Post, AccountRoutes.SignOut, null, player.SessionTicket);

        Assert.True(signOut.IsSuccessStatusCode);
        // The wait throws if the connection stays open longer than HubClient.Patience.
        await chat.Closed.WaitAsync(HubClient.Patience);
    }

    [ClusterFact]
    public async Task The_connection_cap_counts_an_accounts_connections_on_every_server()
    {
        var player = await cluster.First.GuestAsync();
        await using var oldest = await HubClient.ConnectAsync(cluster.First.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
        await using var second = await HubClient.ConnectAsync(cluster.Second.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
        await using var third = await HubClient.ConnectAsync(cluster.First.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
        // The fourth connection is one more than the account may hold; opened on Second, it must
        // push out the oldest, which is on First.
        await using var newest = await HubClient.ConnectAsync(cluster.Second.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);

        await oldest.Closed.WaitAsync(HubClient.Patience);
        foreach (var kept in new[] { second, third, newest })
        {
            // The three that remain must still answer a call, which shows that only the oldest was
            // closed.
            Assert.Equal(player.AccountId, (await kept.InvokeAsync<SessionInfo>(nameof(IRoomsHub.Hello))).AccountId);
        }
    }

    [ClusterFact]
    public async Task The_message_limit_counts_an_accounts_messages_on_every_server()
    {
        var sender = await cluster.First.GuestAsync();
        await using var near = await HubClient.ConnectAsync(cluster.First.BaseAddress, RealtimeRoutes.ChatHub, sender.AccountId, sender.SessionTicket);
        await using var far = await HubClient.ConnectAsync(cluster.Second.BaseAddress, RealtimeRoutes.ChatHub, sender.AccountId, sender.SessionTicket);
        // Two of the three connections share a server, so the limit is tested both within one
        // server and across the two.
        await using var farther = await HubClient.ConnectAsync(cluster.Second.BaseAddress, RealtimeRoutes.ChatHub, sender.AccountId, sender.SessionTicket);
        await using var recipient = await ConnectAsync(cluster.First, RealtimeRoutes.ChatHub);
        await cluster.First.ListFriendAsync(sender, recipient.AccountId);
        var senders = new[] { near, far, farther };

        // Back to back, perhaps over two of the account's windows; counted per connection, thirty would go.
        var answers = await Task.WhenAll(Enumerable.Range(0, 45)
            .Select(i => senders[i % 3].InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), recipient.AccountId, "hi")));

        // Ten messages pass per window, so one window gives 10 and two give 20; the 45 are dealt
        // out 15 to a connection.
        Assert.InRange(answers.Count(a => a is null), 10, 20);
    }

    // Events of different senders may interleave; those of one sender come in order.
    private static async Task<List<RoomEvent>> ReceiveAsync(HubClient receiver, string sender, int count)
    {
        var events = new List<RoomEvent>();
        // Gives up after 30 events and returns what it has, so a shortfall fails the caller's
        // comparison. Events of other senders read on the way are dropped and can't be received
        // later: near may read past the owner's -1 to -5 while far's 1 to 5 are gathered.
        for (var i = 0; i < 30 && events.Count < count; i++)
        {
            var next = await receiver.NextAsync<RoomEvent>();
            if (next.Sender == sender)
            {
                events.Add(next);
            }
        }
        return events;
    }

    /// <summary>
    /// Signs in a new guest on the same server that it connects to; tests that need the ticket, or
    /// a sign-in on the other server, do both steps themselves.
    /// </summary>
    private static async Task<HubClient> ConnectAsync(TestServer server, string hub)
    {
        var player = await server.GuestAsync();
        return await HubClient.ConnectAsync(server.BaseAddress, hub, player.AccountId, player.SessionTicket);
    }
}
