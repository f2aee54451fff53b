/*
 * Tests watching a match and reading a room's log over real hub connections to one shared server.
 * Most tests seat two players with TableAsync, make a befriended and connected watcher with
 * FriendAsync, and then call WatchAsync with the id of the account in the first seat. Answers come
 * back in two ways: as the result of the call, and as pushed messages that a client reads one by
 * one by type and name. Clients therefore listen before the action whose messages they check, and
 * reading a message uses it up. The log test seats its players itself because it needs a kept seat
 * and a block.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;
using Tamblor.Protocol.Voice;
using Tamblor.Server.Tests.Chat;
using Tamblor.Server.Tests.Voice;
using Tamblor.TestSupport;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>A room of this fixture takes at most two watchers.</summary>
public sealed class WatchFixture : RealtimeFixture
{
    /// <summary>
    /// The tests of the class share this server and each signs in several new guests, so the
    /// sign-in and join limits have to admit them together. The watcher limit of 2 is what the
    /// third watcher in the limit test runs into.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "100000",
        ["Logging:LogLevel:Default"] = "Warning",
        ["Realtime:MaxJoinsPerSecond"] = "100",
        ["Realtime:Rooms:MaxWatchers"] = "2",
    };
}

public sealed class WatchTests(WatchFixture fixture) : IClassFixture<WatchFixture>
{
    /// <summary>
    /// Proves there is no gap by joining the log and the live events into one list, matched by
    /// sender and Seq, and then checking that each player's Seq values run from 1 without a hole.
    /// </summary>
    [Fact]
    public async Task A_watcher_gets_the_log_so_far_then_every_later_event_with_none_missing_while_the_players_keep_playing()
    {
        var table = await TableAsync();
        await using var _ = table;
        var (watcherAccount, watcher) = await FriendAsync(table.Friend);
        await using var __ = watcher;
        // These five events are all raised by the first player before the watch is asked for.
        for (var i = 0; i < 5; i++)
        {
            await table.Players[0].RaiseAsync(50, $"{i + 1};0");
        }

        // The players go on sending while the watch is being set up, so some events fall on either side of it;
        // well below the event budget, so none is refused.
        using var stop = new CancellationTokenSource();
        // Counts the events raised so far, starting with the five above. It also picks the sender:
        // 5 is odd, so the second player goes first and the two then alternate.
        var sent = 5;
        var playing = Task.Run(async () =>
        {
            // Ends only when the stop was asked for and at least 30 events were sent, so a watch
            // that is set up quickly still leaves later events to be received live.
            while (!stop.IsCancellationRequested || sent < 30)
            {
                await table.Players[sent % 2].RaiseAsync(51, "0;0;" + sent);
                sent++;
                await Task.Delay(30);
            }
        });
        await Task.Delay(50);
        var watch = await watcher.WatchAsync(table.Friend.AccountId);
        await stop.CancelAsync();
        // Waiting for the task makes the sent count final before it is read below, and puts the
        // leave after the last event.
        await playing;
        await table.Players[1].LeaveAsync(becomeInactive: false);

        Assert.True(watch.Watching, watch.Refusal?.Message);
        // The watcher is given actor number 0, since watching does not make it one of the room's
        // players.
        Assert.Equal(0, watch.Room!.LocalActorNumber);
        Assert.Equal([table.Players[0].AccountId, table.Players[1].AccountId], watch.Log!.Setup.Players.Select(p => p.AccountId));
        // The log is handed over from its start: the indexes run 0, 1, 2 and so on, with no hole.
        Assert.Equal(Enumerable.Range(0, watch.Log.Items.Count).Select(i => (long)i), watch.Log.Items.Select(i => i.Index));
        Assert.Equal(MatchLogItemKind.PlayerEntered, watch.Log.Items[0].Kind);
        var seen = watch.Log.Events().ToList();
        // Read by its own name, so it takes nothing from the events still waiting to be read
        // below.
        var leftPlayer = await watcher.NextAsync<PlayerInfo>("left");
        Assert.Equal(table.Players[1].AccountId, leftPlayer.AccountId);
        // Only events not yet seen add to the count. If the log held 8 of 30 events, the loop
        // would go on until 22 new ones had arrived live, however many repeats came between them.
        while (seen.Count < sent)
        {
            var live = await watcher.NextAsync<RoomEvent>();
            // Sent before the watch but delivered after it: already in the log.
            if (!seen.Any(e => e.Sender == live.Sender && e.Seq == live.Seq))
            {
                seen.Add(live);
            }
        }
        foreach (var player in table.Players)
        {
            // With 30 events sent, the first player has 17 (the opening five and the even numbers
            // 6 to 28) and the second has 13 (the odd numbers 5 to 29). The values are compared in
            // the order seen, so a swapped pair fails as well as a missing one.
            var seqs = seen.Where(e => e.Sender == player.AccountId).Select(e => e.Seq).ToList();
            Assert.Equal(Enumerable.Range(1, seqs.Count).Select(s => (long)s), seqs);
        }
        Assert.Equal(1, await table.Players[0].NextAsync<int>("watchers"));
    }

    /// <summary>
    /// Pairs each case name, which the test below branches on, with the error expected for it. A
    /// block gives the same error whichever side made it.
    /// </summary>
    public static TheoryData<string, string> Refusals => new()
    {
        { "one-way", RealtimeErrors.NotFriends },
        { "blocked-by-player", RealtimeErrors.CannotWatch },
        { "blocked-by-watcher", RealtimeErrors.CannotWatch },
        { "not-playing", RealtimeErrors.NotPlaying },
        { "self", RealtimeErrors.InvalidUserId },
    };

    /// <summary>
    /// Each case departs in one point from a set-up of two mutual friends, one of them seated in a
    /// room, so the refusal can be traced to that point.
    /// </summary>
    [Theory, MemberData(nameof(Refusals))]
    public async Task Only_a_friend_both_ways_and_unblocked_may_watch_a_player_who_is_in_a_match(string case_, string error)
    {
        var server = await fixture.ServerAsync();
        var player = await server.GuestAsync();
        var watcherAccount = await server.GuestAsync();
        await using var seated = await fixture.RoomsAsync(player);
        seated.ListenToWatching();
        if (case_ != "not-playing")
        {
            Assert.True((await seated.CreateAsync(RoomCalls.NewName(), RoomCalls.Options() with { IsPrivate = true })).Joined);
        }
        // The watcher lists the player, but the player does not list the watcher back.
        if (case_ == "one-way")
        {
            await server.ListFriendAsync(watcherAccount, player.AccountId);
        }
        else
        {
            await server.BefriendAsync(player, watcherAccount);
        }
        // Both kinds of block are added on top of a friendship that goes both ways, and the error
        // expected is CannotWatch, not NotFriends.
        if (case_ == "blocked-by-player")
        {
            await server.BlockAsync(player, watcherAccount.AccountId);
        }
        if (case_ == "blocked-by-watcher")
        {
            await server.BlockAsync(watcherAccount, player.AccountId);
        }
        await using var watcher = await fixture.RoomsAsync(watcherAccount);

        // In the "self" case the friendship and the room are in place as usual; only the id asked
        // for changes.
        var result = await watcher.WatchAsync(case_ == "self" ? watcherAccount.AccountId : player.AccountId);

        Assert.False(result.Watching);
        Assert.Equal(error, result.Refusal!.Error);
        // A refused watch must not reach the player as a change of the watcher count.
        Assert.True(await seated.NothingAsync<int>(TimeSpan.FromMilliseconds(200), "watchers"));
    }

    /// <summary>
    /// The counts are read only at the end, from the messages that have queued up at each player,
    /// so the order of the calls here is the order of the expected numbers.
    /// </summary>
    [Fact]
    public async Task A_room_takes_watchers_up_to_its_limit_and_the_players_see_every_change_of_their_count()
    {
        var table = await TableAsync();
        await using var _ = table;
        var (_, first) = await FriendAsync(table.Friend);
        var (_, second) = await FriendAsync(table.Friend);
        var (_, third) = await FriendAsync(table.Friend);
        await using var __ = first;
        await using var ___ = second;
        await using var ____ = third;

        Assert.True((await first.WatchAsync(table.Friend.AccountId)).Watching);
        Assert.True((await second.WatchAsync(table.Friend.AccountId)).Watching);
        var refused = await third.WatchAsync(table.Friend.AccountId);
        // Frees a place, so the same client that was just refused is accepted on its next try.
        await first.StopWatchingAsync();
        var afterOneStopped = await third.WatchAsync(table.Friend.AccountId);
        // Closing the connection has to count as an end of watching, just as StopWatchingAsync
        // does.
        await second.DisposeAsync();

        Assert.Equal(RealtimeErrors.TooManyWatchers, refused.Refusal!.Error);
        Assert.True(afterOneStopped.Watching);
        foreach (var player in table.Players)
        {
            // First watches: 1. Second watches: 2. Third is refused: no message. First stops: 1.
            // Third watches: 2. Second disconnects: 1. That makes five messages.
            var counts = await CountsAsync(player, 5);
            Assert.Equal(new[] { 1, 2, 1, 2, 1 }, counts);
        }
    }

    [Fact]
    public async Task A_watcher_cannot_play_chat_or_talk_in_the_room()
    {
        var table = await TableAsync();
        await using var _ = table;
        var (watcherAccount, watcher) = await FriendAsync(table.Friend);
        await using var __ = watcher;
        var watch = await watcher.WatchAsync(table.Friend.AccountId);
        Assert.True(watch.Watching);
        // A separate voice connection under the watcher's own account, so the attempt to talk
        // comes from someone who is watching at that moment.
        await using var voice = await (await fixture.ServerAsync()).VoiceAsync(watcherAccount);

        // A refused event is not reported by the call itself but arrives as an EventRefusal
        // message. The two raised here therefore give two messages, while the flags and voice
        // calls return their refusals directly.
        await watcher.RaiseAsync(50, "6;0");
        await watcher.RaiseAsync(175, "Hello;" + watcherAccount.AccountId);
        var flags = await watcher.SetFlagsAsync(false, null);
        var talk = await voice.JoinVoiceAsync(watch.Room!.Name);

        Assert.Equal(RealtimeErrors.WatchersCannotSend, (await watcher.NextAsync<EventRefusal>()).Error);
        Assert.Equal(RealtimeErrors.WatchersCannotSend, (await watcher.NextAsync<EventRefusal>()).Error);
        Assert.Equal(RealtimeErrors.NotInRoom, flags!.Error);
        Assert.NotNull(talk.Refusal);
        // The other player hears neither of the two events the watcher tried to send.
        Assert.True(await table.Players[1].NothingAsync<RoomEvent>(TimeSpan.FromMilliseconds(300)));
        // Nor does the watcher fill a seat.
        await using var late = await fixture.RoomsAsync();
        Assert.True((await late.JoinAsync(watch.Room.Name)).Joined);
    }

    [Fact]
    public async Task A_second_watch_of_the_same_account_ends_the_first_which_hears_nothing_more()
    {
        var table = await TableAsync();
        await using var _ = table;
        var (watcherAccount, first) = await FriendAsync(table.Friend);
        await using var __ = first;
        // The second connection belongs to the same account, so the friendship made in FriendAsync
        // holds for it too.
        await using var second = await fixture.RoomsAsync(watcherAccount);
        second.ListenToWatching();

        Assert.True((await first.WatchAsync(table.Friend.AccountId)).Watching);
        Assert.True((await second.WatchAsync(table.Friend.AccountId)).Watching);
        // Raised once both watches were answered, so it goes to the one in force and must not
        // reach the replaced one.
        await table.Players[0].RaiseAsync(50, "3;0");

        Assert.Equal(RealtimeErrors.WatchReplaced, (await first.NextAsync<Refusal>("watch-ended")).Error);
        Assert.Equal("3;0", (await second.NextAsync<RoomEvent>()).Content.Text);
        Assert.True(await first.NothingAsync<RoomEvent>(TimeSpan.FromMilliseconds(300)));
        var counts = await CountsAsync(table.Players[0], 3);
        // The 0 in the middle shows that the first watch is taken out before the second is
        // counted. The players see 1, 0, 1 and never 2.
        Assert.Equal(new[] { 1, 0, 1 }, counts);
    }

    [Fact]
    public async Task Watchers_hear_that_the_match_ended_when_its_room_goes()
    {
        // Not put in an await using, because disposing the table is the action under test: it
        // disconnects both players and so empties the room.
        var table = await TableAsync();
        var (_, watcher) = await FriendAsync(table.Friend);
        await using var __ = watcher;
        Assert.True((await watcher.WatchAsync(table.Friend.AccountId)).Watching);

        await table.DisposeAsync();

        Assert.Equal(RealtimeErrors.RoomEnded, (await watcher.NextAsync<Refusal>("watch-ended")).Error);
    }

    /// <summary>
    /// Builds a log with a known order of items, one of them hidden from the reader, and reads it
    /// as a player who is away, as one who is back and as an outsider. The items checked at the end
    /// follow the order of the calls here, so moving one changes the expected lists.
    /// </summary>
    [Fact]
    public async Task A_player_back_in_a_kept_seat_reads_what_happened_while_away_and_others_cannot_read_the_log()
    {
        var server = await fixture.ServerAsync();
        var name = RoomCalls.NewName();
        var returningAccount = await server.GuestAsync();
        var stayingAccount = await server.GuestAsync();
        var blockedAccount = await server.GuestAsync();
        await server.BlockAsync(returningAccount, blockedAccount.AccountId);
        await using var staying = await fixture.RoomsAsync(stayingAccount);
        await using var blocked = await fixture.RoomsAsync(blockedAccount);
        await using var returning = await fixture.RoomsAsync(returningAccount);
        await using var outsider = await fixture.RoomsAsync();
        // The 60 seconds keep the seat of a player who leaves as inactive, so the second join
        // below is a return and is logged as PlayerReturned.
        await staying.CreateAsync(name, RoomCalls.Options(playerTtlSeconds: 60));
        Assert.True((await returning.JoinAsync(name)).Joined);
        Assert.True((await blocked.JoinAsync(name)).Joined);
        // Null means the change was accepted; a refusal would come back as an object.
        Assert.Null(await staying.SetFlagsAsync(false, null));
        await returning.RaiseAsync(50, "6;1");
        await returning.LeaveAsync(becomeInactive: true);
        await staying.RaiseAsync(50, "2;0");
        // Chat of a player the reader blocked stays out of the log the reader is given, as it does live.
        await blocked.RaiseAsync(175, "Hi;" + blockedAccount.AccountId);
        await staying.RaiseAsync(175, "Hey;" + stayingAccount.AccountId);
        await staying.RaiseAsync(172, 0);
        // These are "6;1", "2;0", the "Hey" chat and the 0, none of them sent by this client.
        // Waiting for the last one makes sure the room has taken them before its log is read.
        Assert.Equal(4, await blocked.CountAsync<RoomEvent>(4));

        // A kept seat is not enough to read the log: while away, the player gets the same
        // NotInRoom as an outsider.
        var away = await returning.ReadLogAsync();
        Assert.True((await returning.JoinAsync(name)).Joined);
        var all = await returning.ReadLogAsync();
        // Asks from the last index less one. With a last index of 9 that is 8, and the starting
        // index is included, so items 8 and 9 come back.
        var tail = await returning.ReadLogAsync(all.Log!.Items[^1].Index - 1);

        Assert.Equal(RealtimeErrors.NotInRoom, away.Refusal!.Error);
        Assert.Equal(RealtimeErrors.NotInRoom, (await outsider.ReadLogAsync()).Refusal!.Error);
        Assert.Equal(
            [MatchLogItemKind.PlayerEntered, MatchLogItemKind.PlayerEntered, MatchLogItemKind.PlayerEntered, MatchLogItemKind.Event,
                MatchLogItemKind.PlayerInactive, MatchLogItemKind.Event, MatchLogItemKind.Event, MatchLogItemKind.Event, MatchLogItemKind.PlayerReturned],
            all.Log.Items.Select(i => i.Kind));
        Assert.Equal(["6;1", "2;0", "Hey;" + stayingAccount.AccountId, "0"], all.Log.Events().Select(e => e.Content.ToString()));
        // The hidden chat keeps its index. The room logged ten items, 0 to 9: three entries,
        // "6;1", the leave, "2;0", the hidden "Hi", "Hey", 0 and the return. The reader gets nine
        // of them, and the last has index 9, equal to the count only because one is left out.
        Assert.Equal(all.Log.Items.Count, all.Log.Items[^1].Index);
        // Compares each item with the next one; equal times are allowed.
        Assert.True(all.Log.Items.Zip(all.Log.Items.Skip(1)).All(pair => pair.First.AtMilliseconds <= pair.Second.AtMilliseconds));
        Assert.Equal([all.Log.Items[^1].Index - 1, all.Log.Items[^1].Index], tail.Log!.Items.Select(i => i.Index));
        Assert.Equal("ClassicFourPlayer500", all.Log.Setup.CustomProperties["m"].Text);
    }

    /// <summary>
    /// Takes the next counts in the order they arrived and uses them up. It waits for each, but
    /// does not check that no further one follows.
    /// </summary>
    private static async Task<int[]> CountsAsync(HubClient player, int count)
    {
        var counts = new int[count];
        for (var i = 0; i < count; i++)
        {
            counts[i] = await player.NextAsync<int>("watchers");
        }
        return counts;
    }

    /// <summary>
    /// Seats two players in a new room, with the returned Friend account in the first seat. The
    /// caller owns the table and has to dispose it to close both connections.
    /// </summary>
    private async Task<Table> TableAsync()
    {
        var server = await fixture.ServerAsync();
        var friend = await server.GuestAsync();
        var name = RoomCalls.NewName();
        var first = await fixture.RoomsAsync(friend);
        var second = await fixture.RoomsAsync();
        // Both listen before the room exists, so no change of the watcher count can come too early
        // to be caught.
        first.ListenToWatching();
        second.ListenToWatching();
        Assert.True((await first.CreateAsync(name)).Joined);
        Assert.True((await second.JoinAsync(name)).Joined);
        // Waits until the creator has been told of the second player, so a test starts with both
        // seated and that message already read.
        Assert.Equal(second.AccountId, (await first.NextAsync<PlayerInfo>("entered")).AccountId);
        return new Table(friend, [first, second]);
    }

    /// <summary>
    /// Makes a new guest, befriends it both ways with the given player and connects it, ready to
    /// watch. The caller disposes the client.
    /// </summary>
    private async Task<(LoginResponse Account, HubClient Client)> FriendAsync(LoginResponse player)
    {
        var server = await fixture.ServerAsync();
        var account = await server.GuestAsync();
        await server.BefriendAsync(player, account);
        var client = await fixture.RoomsAsync(account);
        client.ListenToWatching();
        return (account, client);
    }

    /// <summary>
    /// Players[0] is the connection of Friend, so the tests watch that account and raise events
    /// through that client.
    /// </summary>
    private sealed record Table(LoginResponse Friend, HubClient[] Players) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            foreach (var player in Players)
            {
                await player.DisposeAsync();
            }
        }
    }
}
