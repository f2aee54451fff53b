/*
 * Runs clusters of separate server processes over one Postgres database and Redis, kills or pauses
 * one of them, and checks what players on the others see. A test first settles which server holds
 * the state it is about, by the order of starting servers and connecting clients, then breaks a
 * server and waits on the survivors, often with the long DeathNoticed patience. Where the cluster
 * alone decides the placement, the test reads activation counts from the metrics page and begins
 * again with a fresh cluster until the state sits on the server to kill. Many waits run inside
 * Record.ExceptionAsync so that a failure can carry the surviving server's output.
 */
using System.Net;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>Two servers of one cluster, each a process of its own, so one can be killed outright.</summary>
public sealed class NodeDeathTests
{
    // Membership declares a silent server dead after missed probes (quick ones here) and the votes on them.
    private static readonly TimeSpan DeathNoticed = TimeSpan.FromSeconds(60);

    [ClusterFact]
    public async Task When_a_server_is_killed_its_players_leave_their_rooms_and_the_players_elsewhere_play_on()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        var cluster = ClusterArguments(database);
        await using var staying = await ServerProcess.StartAsync(cluster);
        await using var dying = await ServerProcess.StartAsync(cluster);
        await using var owner = await ConnectAsync(staying);
        await using var near = await ConnectAsync(staying);
        await using var far = await ConnectAsync(dying);
        var name = RoomCalls.NewName();
        Assert.True((await owner.CreateAsync(name)).Joined);
        Assert.True((await near.JoinAsync(name)).Joined);
        Assert.True((await far.JoinAsync(name)).Joined);
        // An event from the doomed server reaches the staying one first. That shows the room
        // really spans both, so what follows the kill is not the effect of a link that never
        // worked.
        await far.RaiseAsync(51, 1);
        Assert.Equal(1, (await near.NextAsync<RoomEvent>()).Content.Integer);

        dying.Kill();

        // The departure is heard only after the loss of the server is noticed, hence the long
        // patience. The assertion is recorded rather than thrown, to add the staying server's
        // output to the message.
        var left = await Record.ExceptionAsync(async () => Assert.Equal(far.AccountId, (await near.NextAsync<PlayerInfo>(DeathNoticed, "left")).AccountId));
        Assert.True(left is null, $"{left?.Message}\nThe staying server wrote:\n{staying.Output}");
        await owner.RaiseAsync(50, 2);
        // The sender's limits may live in a grain the dead server's directory range held: the cluster places it anew
        // once that range's lease has run out, which can take longer than the usual patience.
        Assert.Equal((owner.AccountId, 2), Seen(await near.NextAsync<RoomEvent>(DeathNoticed)));
    }

    /// <summary>
    /// One room has members on three servers, and the third is paused, not killed. The members on
    /// the other two must get the events at once, and the member on the paused one must get the
    /// same events in the same order after it resumes.
    /// </summary>
    [ClusterFact]
    public async Task A_server_that_stops_answering_holds_up_no_event_to_the_players_elsewhere_and_gets_them_all_in_order_once_it_answers()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        // Slow probes: the stalled server must stay a member for the whole test, as one that hangs for a moment does.
        string[] cluster = [.. ClusterArguments(database), "--Realtime:Cluster:ProbeTimeoutSeconds=60", "--Realtime:Cluster:MissedProbesLimit=3"];
        // The sender's account, its limits and the room all live on the first server, started alone, so nothing on
        // the sender's own path needs the server that stalls.
        await using var staying = await ServerProcess.StartAsync(cluster);
        await using var owner = await ConnectAsync(staying);
        await using var near = await ConnectAsync(staying);
        var name = RoomCalls.NewName();
        Assert.True((await owner.CreateAsync(name)).Joined);
        Assert.True((await near.JoinAsync(name)).Joined);
        // This event has to go out before the other servers start: whatever raising an event needs
        // is then placed while there is just one server to hold it.
        await owner.RaiseAsync(50, 0);
        Assert.Equal(0, (await near.NextAsync<RoomEvent>()).Content.Integer);
        await using var other = await ServerProcess.StartAsync(cluster);
        await using var stalling = await ServerProcess.StartAsync(cluster);
        await using var elsewhere = await ConnectAsync(other);
        await using var far = await ConnectAsync(stalling);
        foreach (var joining in new[] { elsewhere, far })
        {
            var joined = await joining.JoinAsync(name);
            Assert.True(joined.Joined, $"{joined.Refusal?.Error}: {joined.Refusal?.Message}");
        }
        // Reading this event at all three members shows that both remote servers are reached
        // before the pause. It also empties their queues, so the next event each of them reads is
        // the first one sent during the stall.
        await owner.RaiseAsync(50, 1);
        foreach (var member in new[] { near, elsewhere, far })
        {
            Assert.Equal(1, (await member.NextAsync<RoomEvent>()).Content.Integer);
        }

        await stalling.PauseAsync();
        // Gives 2, 3, 4, 5 and 6, carrying on from the 0 and 1 already sent, so a late copy of an
        // earlier event could not pass for one of these.
        var sent = Enumerable.Range(2, 5).ToArray();
        foreach (var content in sent)
        {
            await owner.RaiseAsync(50, content);
        }

        // Well within the time a call to the stalled server takes to fail (30 s), which is what a sender used to wait.
        var patience = TimeSpan.FromSeconds(20);
        foreach (var member in new[] { near, elsewhere })
        {
            // The patience holds for each event, not for the five together. The reads check the
            // order too: content 3 arriving before 2 fails at the first comparison.
            var seen = await Record.ExceptionAsync(async () =>
            {
                foreach (var content in sent)
                {
                    Assert.Equal((owner.AccountId, content), Seen(await member.NextAsync<RoomEvent>(patience)));
                }
            });
            Assert.True(seen is null, $"{seen?.Message}\nThe sender's server wrote:\n{staying.Output}");
        }
        await stalling.ResumeAsync();
        // The same five are expected here, from the first on, so an event lost or overtaken during
        // the stall shows up as a wrong number or a wait that runs out.
        foreach (var content in sent)
        {
            Assert.Equal((owner.AccountId, content), Seen(await far.NextAsync<RoomEvent>(DeathNoticed)));
        }
        Assert.DoesNotContain("dropped", staying.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The counterpart of the test above: more events are sent than the backlog holds. What reaches
    /// the stalled server, what the metric counts and what the log reports must then agree with
    /// each other.
    /// </summary>
    [ClusterFact]
    public async Task Events_for_a_server_that_stops_answering_wait_up_to_the_backlog_and_what_overflows_is_dropped_counted_and_logged()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        string[] cluster = [.. ClusterArguments(database), "--Realtime:Cluster:ProbeTimeoutSeconds=60", "--Realtime:Cluster:MissedProbesLimit=3"];
        // Only the sender's server gets the small backlog, since it is the one where events for
        // the stalled server wait.
        await using var staying = await ServerProcess.StartAsync([.. cluster, "--Realtime:MaxRelayBacklog=3"]);
        await using var owner = await ConnectAsync(staying);
        await using var near = await ConnectAsync(staying);
        var name = RoomCalls.NewName();
        Assert.True((await owner.CreateAsync(name)).Joined);
        Assert.True((await near.JoinAsync(name)).Joined);
        await using var stalling = await ServerProcess.StartAsync(cluster);
        await using var far = await ConnectAsync(stalling);
        Assert.True((await far.JoinAsync(name)).Joined);
        // Both members read this event before the pause, so the relay to the second server is
        // working and nothing older is left in either queue.
        await owner.RaiseAsync(50, 0);
        Assert.Equal(0, (await near.NextAsync<RoomEvent>()).Content.Integer);
        Assert.Equal(0, (await far.NextAsync<RoomEvent>()).Content.Integer);

        await stalling.PauseAsync();
        // One batch in flight and three waiting at most: most of these overflow, whatever the timing (and all stay
        // within the sender's budget of 30 a second).
        var sent = Enumerable.Range(1, 20).ToArray();
        foreach (var content in sent)
        {
            await owner.RaiseAsync(50, content);
        }
        // The member on the sender's own server gets all twenty in order, with the usual patience,
        // although the other server is still paused.
        foreach (var content in sent)
        {
            Assert.Equal(content, (await near.NextAsync<RoomEvent>()).Content.Integer);
        }
        await stalling.ResumeAsync();

        // Every drop happened while the server was stalled, so the count is complete once anything arrives.
        var arrived = new List<int> { (await far.NextAsync<RoomEvent>(DeathNoticed)).Content.Integer };
        var metrics = await staying.Http.GetStringAsync("/metrics");
        // A sample line ends in its value, so the text after the last space is the number: a line
        // ending in "} 16" adds 16. Comment lines of the page begin with a hash sign and do not
        // match. With no matching line the sum is 0, which the range below refuses.
        var dropped = (int)metrics.Split('\n').Where(line => line.StartsWith("tamblor_relay_dropped_total", StringComparison.Ordinal))
            .Sum(line => double.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
        // With 20 sent the range is 14 to 19 dropped, so between one and six events may get
        // through. Three of those are the backlog, and the rest leaves room for what was already
        // on its way.
        Assert.InRange(dropped, sent.Length - 6, sent.Length - 1);
        // The metric decides how many to wait for: if 16 were dropped, 4 must arrive, the one
        // already in the list and three more.
        while (arrived.Count < sent.Length - dropped)
        {
            arrived.Add((await far.NextAsync<RoomEvent>()).Content.Integer);
        }
        // The first event found nothing waiting ahead of it, so it cannot be among the dropped
        // ones.
        Assert.Equal(1, arrived[0]);
        // Equal to its own sorted copy means ascending. Gaps are allowed, since dropped events
        // leave them, but an event may not overtake an earlier one.
        Assert.Equal(arrived.Order(), arrived);
        Assert.True(await far.NothingAsync<RoomEvent>(TimeSpan.FromSeconds(1)), "More events arrived than the count of drops leaves.");
        await WrittenAsync(staying, "has 3 room events waiting; further events for it are dropped");
        // The number in the log line must be the very one the metric gave, so the two counts are
        // checked against each other.
        await WrittenAsync(staying, $"{dropped} room events for it were dropped");
    }

    /// <summary>
    /// Two rooms are held by the staying server, each with two players on the server to kill. One
    /// death thus has to empty two seats in each of two rooms.
    /// </summary>
    [ClusterFact]
    public async Task When_a_server_holding_several_players_of_each_room_is_killed_every_room_lets_them_all_go()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        var cluster = ClusterArguments(database);
        await using var staying = await ServerProcess.StartAsync(cluster);
        await using var dying = await ServerProcess.StartAsync(cluster);
        var tables = new List<(HubClient Owner, HubClient[] Far)>();
        for (var room = 0; room < 2; room++)
        {
            var owner = await ConnectAsync(staying);
            var name = RoomCalls.NewName();
            Assert.True((await owner.CreateAsync(name)).Joined);
            var far = new[] { await ConnectAsync(dying), await ConnectAsync(dying) };
            foreach (var player in far)
            {
                Assert.True((await player.JoinAsync(name)).Joined);
                // The owner hears of each entry before the next join, so both players are known to
                // be seated when the server is killed.
                Assert.Equal(player.AccountId, (await owner.NextAsync<PlayerInfo>("entered")).AccountId);
            }
            tables.Add((owner, far));
        }

        dying.Kill();

        foreach (var (owner, far) in tables)
        {
            // The two departures may come in either order, so both lists of ids are sorted before
            // they are compared. The patience applies to each of the two reads.
            var left = await Record.ExceptionAsync(async () => Assert.Equal(
                far.Select(p => p.AccountId).Order(),
                new[] { (await owner.NextAsync<PlayerInfo>(DeathNoticed, "left")).AccountId, (await owner.NextAsync<PlayerInfo>(DeathNoticed, "left")).AccountId }.Order()));
            Assert.True(left is null, $"{left?.Message}\nThe staying server wrote:\n{staying.Output}");
        }
        // These clients live in a list, out of reach of await using, so they are disposed by hand:
        // three for each room, the owner and the two far players, six in all.
        foreach (var client in tables.SelectMany(t => t.Far.Prepend(t.Owner)))
        {
            await client.DisposeAsync();
        }
    }

    /// <summary>
    /// The dead player may still be counted as seated when the master leaves. The role must
    /// nevertheless pass to the one whose server is alive, and the leaving call itself must not
    /// fail.
    /// </summary>
    [ClusterFact]
    public async Task The_master_leaving_right_after_a_server_died_hands_over_to_a_living_player_and_is_free_to_play_elsewhere()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        var cluster = ClusterArguments(database);
        await using var staying = await ServerProcess.StartAsync(cluster);
        await using var dying = await ServerProcess.StartAsync(cluster);
        await using var owner = await ConnectAsync(staying);
        await using var near = await ConnectAsync(staying);
        await using var far = await ConnectAsync(dying);
        var name = RoomCalls.NewName();
        Assert.True((await owner.CreateAsync(name)).Joined);
        Assert.True((await near.JoinAsync(name)).Joined);
        Assert.True((await far.JoinAsync(name)).Joined);

        dying.Kill();
        // Before the cluster declares the dead server: telling its player of the departure is what finds it gone.
        var leave = await Record.ExceptionAsync(() => owner.LeaveAsync(becomeInactive: false));

        Assert.True(leave is null, $"{leave?.Message}\nThe staying server wrote:\n{staying.Output}");
        Assert.Equal(near.AccountId, (await near.NextAsync<PlayerInfo>(DeathNoticed, "master")).AccountId);
        // Creating a new room shows that the leave was completed for the owner's account too, and
        // that nothing still ties him to the old room.
        Assert.True((await owner.CreateAsync(RoomCalls.NewName())).Joined);
    }

    [ClusterFact]
    public async Task When_a_server_is_killed_the_friends_whose_only_chat_it_held_go_offline_for_their_watchers_elsewhere()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        var cluster = ClusterArguments(database);
        // The sign-in limit is raised because the test signs in a run of guests on one server,
        // which must not be refused for their number.
        await using var staying = await ServerProcess.StartAsync([.. cluster, "--RateLimits:SignIn:PermitLimit=100000"]);
        await using var dying = await ServerProcess.StartAsync([.. cluster, "--RateLimits:SignIn:PermitLimit=100000"]);
        await using var watcher = await ConnectAsync(staying, RealtimeRoutes.ChatHub);
        var friends = new List<LoginResponse>();
        for (var i = 0; i < 6; i++)
        {
            var friend = await dying.GuestAsync();
            // The friend's ticket goes with the request, so it is the friend who adds the watcher
            // here. The watcher's side follows below, over the chat hub.
            using var listed = await dying.PostAsync(AccountRoutes.Friends, new AddFriendRequest(watcher.AccountId), friend.SessionTicket);
            Assert.True(listed.IsSuccessStatusCode, $"{(int)listed.StatusCode}");
            friends.Add(friend);
        }
        // Watched from the staying server first, so the friends' presences are held there.
        Assert.Null(await watcher.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)friends.Select(f => f.AccountId).ToArray()));
        // Adding friends brings one status for each of them, Offline as none has a chat open yet.
        // These must be read off here, or the checks for Online further down would meet them
        // instead.
        foreach (var _ in friends)
        {
            Assert.Equal(ChatStatus.Offline, (await watcher.NextAsync<StatusUpdate>()).Status);
        }
        var chats = new List<HubClient>();
        foreach (var friend in friends)
        {
            var chat = await HubClient.ConnectAsync(dying.BaseAddress, RealtimeRoutes.ChatHub, friend.AccountId, friend.SessionTicket);
            await chat.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), ChatStatus.Online, null);
            // Friends come online one at a time, each heard before the next, so the update read
            // here can only be about this friend and may be compared whole.
            Assert.Equal(new StatusUpdate(friend.AccountId, ChatStatus.Online, null), await watcher.NextAsync<StatusUpdate>());
            chats.Add(chat);
        }

        dying.Kill();

        // The updates before the kill have all been read, so the next one is news of the death. It
        // may be about any of the friends, and only its status is checked.
        var offline = await Record.ExceptionAsync(async () => Assert.Equal(ChatStatus.Offline, (await watcher.NextAsync<StatusUpdate>(DeathNoticed)).Status));
        Assert.True(offline is null, $"{offline?.Message}\nThe staying server wrote:\n{staying.Output}");
        foreach (var chat in chats)
        {
            await chat.DisposeAsync();
        }
    }

    [ClusterFact]
    public async Task When_the_presences_of_friends_die_with_a_server_their_watcher_elsewhere_still_hears_their_changes()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        // Presences go wherever the cluster places them: a fresh cluster until some land on the server to kill.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            // Built anew in each attempt: ClusterArguments makes a fresh cluster id on every call,
            // so an attempt does not join the servers of the one before, although they share the
            // database.
            string[] cluster = [.. ClusterArguments(database), "--RateLimits:SignIn:PermitLimit=100000"];
            await using var staying = await ServerProcess.StartAsync(cluster);
            await using var dying = await ServerProcess.StartAsync(cluster);
            await using var watcher = await ConnectAsync(staying, RealtimeRoutes.ChatHub);
            var friends = new List<HubClient>();
            // The friends' chats and the watcher's are all on the staying server. The kill
            // therefore cuts no connection here and can take away only what the cluster had placed
            // on the other server.
            for (var i = 0; i < 6; i++)
            {
                var friend = await staying.GuestAsync();
                using var listed = await staying.PostAsync(AccountRoutes.Friends, new AddFriendRequest(watcher.AccountId), friend.SessionTicket);
                Assert.True(listed.IsSuccessStatusCode, $"{(int)listed.StatusCode}");
                var chat = await HubClient.ConnectAsync(staying.BaseAddress, RealtimeRoutes.ChatHub, friend.AccountId, friend.SessionTicket);
                Assert.Null(await chat.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), ChatStatus.Online, null));
                friends.Add(chat);
            }
            Assert.Null(await watcher.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)friends.Select(f => f.AccountId).ToArray()));
            // Reads off the first status of each friend, so that later reads give only changes
            // made after the kill.
            foreach (var _ in friends)
            {
                Assert.Equal(ChatStatus.Online, (await watcher.NextAsync<StatusUpdate>()).Status);
            }
            // With no presence on the server to kill, its death would prove nothing, so the
            // attempt is given up. The friends are disposed by hand, the servers and the watcher
            // by leaving the loop body.
            if (await ActivationsAsync(dying, "presence") == 0)
            {
                await DisposeAllAsync(friends);
                continue;
            }

            dying.Kill();

            var heard = await Record.ExceptionAsync(() => AllHeardAwayAsync(watcher, friends));
            Assert.True(heard is null, $"{heard?.Message}\nThe staying server wrote:\n{staying.Output}");
            await DisposeAllAsync(friends);
            return;
        }
        Assert.Fail("No presence ever landed on the server to kill");
    }

    // Each friend starts a match, again until its watcher has heard it: a call may find the presence not yet placed anew.
    private static async Task AllHeardAwayAsync(HubClient watcher, List<HubClient> friends)
    {
        // The deadline is looked at once a round, between a pass of calls and the next, so the
        // method can run somewhat beyond it.
        var giveUp = DateTime.UtcNow + DeathNoticed;
        var heard = new HashSet<string>(StringComparer.Ordinal);
        while (heard.Count < friends.Count)
        {
            if (DateTime.UtcNow > giveUp)
            {
                throw new TimeoutException($"Heard {heard.Count} of {friends.Count} friends start a match");
            }
            // The filter is evaluated while the loop runs, which works because the set is changed
            // only in the reading loop below, not in this one.
            foreach (var friend in friends.Where(f => !heard.Contains(f.AccountId)))
            {
                // A failed call is ignored, as the friend stays out of the set and is tried again
                // in the next round.
                await Record.ExceptionAsync(() => friend.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), ChatStatus.InMatch, "playing"));
            }
            // Reads until a read fails, that is until two seconds bring no update, and then goes
            // back to calling. Updates with another status are passed over. A friend who was
            // called for twice may be heard twice, which the set absorbs.
            while (await Record.ExceptionAsync(async () =>
            {
                if ((await watcher.NextAsync<StatusUpdate>(TimeSpan.FromSeconds(2))) is { Status: ChatStatus.InMatch } update)
                {
                    heard.Add(update.AccountId);
                }
            }) is null)
            {
            }
        }
    }

    private static async Task DisposeAllAsync(IEnumerable<HubClient> clients)
    {
        foreach (var client in clients)
        {
            await client.DisposeAsync();
        }
    }

    /// <summary>
    /// The requests fall between the kill and the moment the cluster declares the death. A call
    /// that needs the lost server must then be answered 503 with a time to retry, and not end as an
    /// unhandled exception.
    /// </summary>
    [ClusterFact]
    public async Task Calls_that_need_a_killed_server_are_told_to_try_again_shortly_and_the_log_carries_no_stack_trace()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        // The usual probes: the cluster takes seconds to declare the killed server dead, the window this is about.
        string[] cluster = [.. ClusterArguments(database), "--Realtime:Cluster:ProbeTimeoutSeconds=5", "--Realtime:Cluster:MissedProbesLimit=3", "--RateLimits:SignIn:PermitLimit=100000"];
        await using var staying = await ServerProcess.StartAsync(cluster);
        await using var dying = await ServerProcess.StartAsync(cluster);
        var players = await PlayersWithGrainsOnAsync(dying);

        dying.Kill();

        // Sent all together, so that they fall within the seconds before the death is declared.
        var answers = await Task.WhenAll(players.Select(p => staying.GetAsync(AccountRoutes.UserData(p.AccountId), p.SessionTicket)));
        var unavailable = answers.Where(a => a.StatusCode == HttpStatusCode.ServiceUnavailable).ToList();
        // Both answers are allowed, since an account may need nothing from the dead server. The
        // next line then asks for at least one 503, without which the test would have shown
        // nothing.
        Assert.All(answers, a => Assert.True(a.StatusCode is HttpStatusCode.OK or HttpStatusCode.ServiceUnavailable, $"{(int)a.StatusCode}\n{staying.Output}"));
        Assert.NotEmpty(unavailable);
        foreach (var answer in unavailable)
        {
            // Delta is set only when the header gives a number of seconds; with a date it would be
            // null.
            Assert.NotNull(answer.Headers.RetryAfter?.Delta);
            Assert.Equal(AccountErrors.ServiceUnavailable, (await ServerClient.ReadError(answer, HttpStatusCode.ServiceUnavailable)).Error);
        }
        // ASP.NET Core logs unhandled exceptions, stack trace included, under this middleware's
        // name, so its absence means the refusals were answered before reaching it.
        Assert.DoesNotContain("ExceptionHandlerMiddleware", staying.Output, StringComparison.Ordinal);
        Assert.Contains("answered 503", staying.Output, StringComparison.Ordinal);
        foreach (var answer in answers)
        {
            answer.Dispose();
        }
    }

    /// <summary>
    /// The opposite case to the test above: with quick probes and no lease, the grains come back
    /// while the requests are still waiting. Here a 503 counts as failure and only 200 passes.
    /// </summary>
    [ClusterFact]
    public async Task Calls_that_need_a_killed_server_wait_for_the_cluster_to_place_their_grains_anew_and_are_answered()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        // No lease: the grains are placed anew as soon as the death is noticed, well inside what a request waits on a busy machine.
        string[] cluster = [.. ClusterArguments(database), "--RateLimits:SignIn:PermitLimit=100000", "--Realtime:Cluster:DirectoryLeaseSeconds=0"];
        await using var staying = await ServerProcess.StartAsync(cluster);
        await using var dying = await ServerProcess.StartAsync(cluster);
        var players = await PlayersWithGrainsOnAsync(dying);

        dying.Kill();

        var answers = await Task.WhenAll(players.Select(p => staying.GetAsync(AccountRoutes.UserData(p.AccountId), p.SessionTicket)));
        Assert.All(answers, a => Assert.True(a.StatusCode == HttpStatusCode.OK, $"{(int)a.StatusCode}\n{staying.Output}"));
        // Opening a hub connection has to work for such an account as well, not just plain
        // requests. It is closed again at once, as only the connecting is of interest.
        var connect = await Record.ExceptionAsync(async () => await (await HubClient.ConnectAsync(staying.BaseAddress, RealtimeRoutes.RoomsHub, players[0].AccountId, players[0].SessionTicket)).DisposeAsync());
        Assert.True(connect is null, $"{connect?.Message}\n{staying.Output}");
        foreach (var answer in answers)
        {
            answer.Dispose();
        }
    }

    [ClusterFact]
    public async Task When_the_lobby_was_on_a_killed_server_players_still_join_and_leave_rooms_and_the_list_catches_up()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        // The lobby goes wherever the cluster places it on its first listing: a fresh cluster until it lands on the server to kill.
        for (var attempt = 0; attempt < 8; attempt++)
        {
            // The usual probes: the killed server is noticed only after seconds, while its lobby refuses at once.
            string[] cluster = [.. ClusterArguments(database), "--Realtime:Cluster:ProbeTimeoutSeconds=5", "--Realtime:Cluster:MissedProbesLimit=3"];
            await using var staying = await ServerProcess.StartAsync(cluster);
            // Alone in the cluster, the staying server holds these players' limits.
            await using var owner = await ReadyAsync(staying);
            await using var guest = await ReadyAsync(staying);
            await using var onlooker = await ReadyAsync(staying);
            await using var dying = await ServerProcess.StartAsync(cluster);
            await using var far = await ConnectAsync(dying);
            // The first room listed in this cluster brings the lobby into being. It is made only
            // now, with both servers running, so that the lobby has a chance of landing on the one
            // to kill.
            Assert.True((await far.CreateAsync(RoomCalls.NewName())).Joined);
            if (await ActivationsAsync(dying, "lobby") == 0)
            {
                continue;
            }
            var name = RoomCalls.NewName();
            // Made while the lobby is still alive on the other server, so the room's listing is
            // among what the kill destroys and has to come back afterwards.
            Assert.True((await owner.CreateAsync(name)).Joined);

            dying.Kill();

            // Joining, leaving and joining again changes the listing three times while the lobby
            // is gone. It ends with owner and guest seated, the count of 2 that is looked for
            // below.
            var moves = await Record.ExceptionAsync(async () =>
            {
                Assert.True((await guest.JoinAsync(name)).Joined);
                await guest.LeaveAsync(becomeInactive: false);
                Assert.True((await guest.JoinAsync(name)).Joined);
            });
            Assert.True(moves is null, $"{moves?.Message}\nThe staying server wrote:\n{staying.Output}");
            var listed = await Record.ExceptionAsync(() => ListedAsync(onlooker, name, 2));
            Assert.True(listed is null, $"{listed?.Message}\nThe staying server wrote:\n{staying.Output}");
            return;
        }
        Assert.Fail("The lobby never landed on the server to kill");
    }

    /// <summary>
    /// Here the room itself is lost, with two of its players connected to the surviving server. One
    /// of them acts and must get free by leaving; the other does nothing and must be told by his
    /// connection closing.
    /// </summary>
    [ClusterFact]
    public async Task When_a_room_dies_with_its_server_its_players_elsewhere_are_let_out_and_may_play_on()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_death");
        var cluster = ClusterArguments(database);
        await using var staying = await ServerProcess.StartAsync(cluster);
        await using var leaver = await ReadyAsync(staying);
        await using var sitter = await ReadyAsync(staying);
        await using var dying = await ServerProcess.StartAsync(cluster);
        await using var owner = await ConnectAsync(dying);
        var name = RoomCalls.NewName();
        // The room lives on its creator's server.
        Assert.True((await owner.CreateAsync(name)).Joined);
        Assert.True((await leaver.JoinAsync(name)).Joined);
        Assert.True((await sitter.JoinAsync(name)).Joined);

        dying.Kill();

        // Leaving a room that no longer exists must succeed, and the new room shows that the
        // player is not held to the old one.
        var leave = await Record.ExceptionAsync(async () =>
        {
            await leaver.LeaveAsync(becomeInactive: false);
            Assert.True((await leaver.CreateAsync(RoomCalls.NewName())).Joined);
        });
        Assert.True(leave is null, $"{leave?.Message}\nThe staying server wrote:\n{staying.Output}");
        // The one still seated hears of the room's end by its connection's, the way the game starts afresh.
        var closed = await Task.WhenAny(sitter.Closed, Task.Delay(DeathNoticed));
        // WhenAny gives the task that finished first, so anything but the connection's own means
        // that the full patience passed with it still open.
        Assert.True(closed == sitter.Closed, $"The seated player's connection stayed open\nThe staying server wrote:\n{staying.Output}");
        Assert.Contains("its room was held by a server that died", staying.Output, StringComparison.Ordinal);
    }

    // Until the lobby is placed anew, joining it may fail; the list then holds the rooms as they are now.
    private static async Task ListedAsync(HubClient client, string room, int players)
    {
        // The deadline is checked only after a failed try, so there is at least one try, and the
        // last failure is what gets thrown.
        var giveUp = DateTime.UtcNow + DeathNoticed;
        while (true)
        {
            var joined = await Record.ExceptionAsync(async () =>
            {
                var list = await client.JoinLobbyAsync();
                Assert.Contains(list.Rooms, r => r.Name == room && r.PlayerCount == players);
            });
            if (joined is null)
            {
                return;
            }
            if (DateTime.UtcNow > giveUp)
            {
                throw joined;
            }
            // Left before each new try, so that the next join gives a fresh full list. This
            // matters also when the join worked but its list lacked the room or had another count
            // of players.
            await client.InvokeAsync(nameof(IRoomsHub.LeaveLobby));
            await Task.Delay(500);
        }
    }

    /// <summary>
    /// Sums the samples for one grain type on this server's metrics page. The type is matched with
    /// its quotes, so a longer name that merely starts the same does not count. A type with no
    /// sample gives 0, which callers take to mean that none is here.
    /// </summary>
    private static async Task<double> ActivationsAsync(ServerProcess server, string grainType)
    {
        var metrics = await server.Http.GetStringAsync(new Uri("/metrics", UriKind.Relative));
        return metrics.Split('\n')
            .Where(line => line.StartsWith("orleans_catalog_activations{", StringComparison.Ordinal) && line.Contains($"grain_type=\"{grainType}\"", StringComparison.Ordinal))
            .Sum(line => double.Parse(line[(line.LastIndexOf(' ') + 1)..], System.Globalization.CultureInfo.InvariantCulture));
    }

    // Connected, and its account's limits placed by a failed join, so they live on the server it came to.
    private static async Task<HubClient> ReadyAsync(ServerProcess server)
    {
        var client = await ConnectAsync(server);
        // The name is a new one, so the join is refused and the client is still in no room
        // afterwards.
        Assert.Equal(RealtimeErrors.RoomNotFound, (await client.JoinAsync(RoomCalls.NewName())).Refusal?.Error);
        return client;
    }

    /// <summary>
    /// Callers append their own settings after these. For a key given twice, .NET's command line
    /// configuration keeps the last value, so an added probe timeout of 60 replaces the 1 here. The
    /// new id on each call keeps clusters apart, so it must be called once per cluster and its
    /// result shared by that cluster's servers.
    /// </summary>
    private static string[] ClusterArguments(TestDatabase database) =>
    [
        "--Realtime:Cluster:ProbeTimeoutSeconds=1", "--Realtime:Cluster:MissedProbesLimit=2", "--Logging:LogLevel:Tamblor=Information", $"--ConnectionStrings:Postgres={database.ConnectionString}", $"--ConnectionStrings:Redis={ClusterFixture.Redis}",
        $"--Realtime:Cluster:ClusterId=tamblor-death-{Guid.NewGuid():N}",
    ];

    // The server's output is read as it comes, so a line logged a moment ago may not be in it yet.
    private static async Task WrittenAsync(ServerProcess server, string text)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!server.Output.Contains(text, StringComparison.Ordinal))
        {
            // Checked only while the text is missing, so a line that is already there passes
            // without a wait.
            Assert.True(DateTime.UtcNow < deadline, $"The server never wrote \"{text}\":\n{server.Output}");
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Pairs sender and content so that one comparison covers both.
    /// </summary>
    private static (string Sender, int Content) Seen(RoomEvent received) => (received.Sender, received.Content.Integer);

    /// <summary>
    /// Signs in a new guest on each call and connects him to the same server, so the choice of
    /// server settles where both the sign-in and the connection are.
    /// </summary>
    private static async Task<HubClient> ConnectAsync(ServerProcess server, string hub = RealtimeRoutes.RoomsHub)
    {
        var player = await server.GuestAsync();
        return await HubClient.ConnectAsync(server.BaseAddress, hub, player.AccountId, player.SessionTicket);
    }

    // Guests signed in and read through the server: each account's call limits then live in a grain placed there.
    private static async Task<List<LoginResponse>> PlayersWithGrainsOnAsync(ServerProcess server)
    {
        var players = new List<LoginResponse>();
        for (var i = 0; i < 16; i++)
        {
            var player = await server.GuestAsync();
            // The response is disposed at the end of each round; only the sign-in is kept, for its
            // id and ticket.
            using var read = await server.GetAsync(AccountRoutes.UserData(player.AccountId), player.SessionTicket);
            Assert.True(read.IsSuccessStatusCode, $"{(int)read.StatusCode}");
            players.Add(player);
        }
        return players;
    }
}
