/*
 * Checks what a block between two accounts does to private messages, invitations, statuses and
 * friend requests raised in a match, and how invitations and friend requests are validated and
 * limited. Accounts are set up with server calls (guest, friends list, name, block), then act
 * through chat or room connections opened by the fixture. Answers to a hub call come back as a
 * Refusal, where null means accepted, while deliveries are read from the receiving client with
 * NextAsync. Silence is proved with NothingAsync, so the order of those checks against later sends
 * matters.
 */
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Tests.Realtime;

namespace Tamblor.Server.Tests.Chat;

public sealed class BlockTests(SocialLimitsFixture fixture) : IClassFixture<SocialLimitsFixture>
{
    /// <summary>
    /// How long a client has to stay without a delivery to count as having received nothing.
    /// Shortening it speeds up the tests but lets a late delivery go unnoticed.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);

    [Fact]
    public async Task A_blocked_accounts_invitations_and_messages_never_arrive_the_sender_sees_success_and_unblocking_restores()
    {
        var server = await fixture.ServerAsync();
        var playerAccount = await server.GuestAsync();
        var blockedAccount = await server.GuestAsync();
        // Friends both ways: the block, not the friends list, is what stops them.
        await server.ListFriendAsync(playerAccount, blockedAccount.AccountId);
        await server.ListFriendAsync(blockedAccount, playerAccount.AccountId);
        // The invitation below names its sender as Bela; without this name it would be refused as
        // invalid, whatever the block does.
        await server.NamePlayerAsync(blockedAccount, "Bela");
        await using var player = await fixture.ChatAsync(playerAccount);
        await using var blocked = await fixture.ChatAsync(blockedAccount);
        var invitation = "INVITE_TO_PLAY_PRIVATE;Bela;2000;04718263";

        await server.BlockAsync(playerAccount, blockedAccount.AccountId);
        // Only records the answers; they are asserted at the end, together with what the player
        // did or did not receive.
        var whileBlocked = new[]
        {
            await blocked.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), player.AccountId, invitation),
            await blocked.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), player.AccountId, "hello"),
        };
        // Has to finish before the unblock, because the invitation sent after it has the same text
        // and could not be told from a late delivery of the blocked one.
        var nothing = await player.NothingAsync<ChatMessage>(Quiet, "private");
        // The player may still write to the account it blocked.
        var answer = await player.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), blocked.AccountId, "bye");
        await server.UnblockAsync(playerAccount, blockedAccount.AccountId);
        var afterUnblock = await blocked.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), player.AccountId, invitation);

        // The sender gets the same null as for a delivered message, so the answer does not give
        // the block away.
        Assert.All(whileBlocked, Assert.Null);
        Assert.True(nothing);
        Assert.Null(answer);
        // Blocking works in one direction for messages: the account that set the block still
        // reaches the other.
        Assert.Equal("bye", (await blocked.NextAsync<ChatMessage>("private")).Text);
        Assert.Null(afterUnblock);
        Assert.Equal(new ChatMessage(blocked.AccountId, player.AccountId, invitation), await player.NextAsync<ChatMessage>("private"));
    }

    [Fact]
    public async Task A_blocked_sender_to_an_offline_player_hears_offline_as_anyone_would()
    {
        var server = await fixture.ServerAsync();
        var playerAccount = await server.GuestAsync();
        var friendAccount = await server.GuestAsync();
        var blockedAccount = await server.GuestAsync();
        await server.ListFriendAsync(playerAccount, friendAccount.AccountId);
        await server.ListFriendAsync(playerAccount, blockedAccount.AccountId);
        // The player never opens a chat connection and lists both senders, so the block is the
        // only difference between them.
        await server.BlockAsync(playerAccount, blockedAccount.AccountId);
        await using var friend = await fixture.ChatAsync(friendAccount);
        await using var blocked = await fixture.ChatAsync(blockedAccount);

        var fromFriend = await friend.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), playerAccount.AccountId, "hi");
        var fromBlocked = await blocked.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), playerAccount.AccountId, "hi");

        Assert.Equal(RealtimeErrors.RecipientOffline, fromFriend?.Error);
        // Compares the whole refusal and not just the error code, since any difference would tell
        // the sender that it is blocked.
        Assert.Equal(fromFriend, fromBlocked);
    }

    [Fact]
    public async Task Blocking_hides_each_accounts_status_from_the_other_until_unblocked()
    {
        var server = await fixture.ServerAsync();
        var playerAccount = await server.GuestAsync();
        var otherAccount = await server.GuestAsync();
        // Each account lists the other, because a status goes only to watchers that the account
        // itself lists.
        await server.ListFriendAsync(playerAccount, otherAccount.AccountId);
        await server.ListFriendAsync(otherAccount, playerAccount.AccountId);
        await using var player = await fixture.ChatAsync(playerAccount);
        await using var other = await fixture.ChatAsync(otherAccount);
        await SetStatusAsync(player, ChatStatus.Online);
        await SetStatusAsync(other, ChatStatus.Online);
        // The cast hands the array over as one hub argument. A string array converts to an object
        // array, so without it the ids could be taken as separate arguments.
        await player.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { other.AccountId });
        await other.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { player.AccountId });
        // Takes the initial statuses off both queues, so that the next update each client reads is
        // the one caused by the block.
        Assert.Equal(ChatStatus.Online, (await player.NextAsync<StatusUpdate>()).Status);
        Assert.Equal(ChatStatus.Online, (await other.NextAsync<StatusUpdate>()).Status);

        // Only one side blocks, yet both sides must see the other go offline.
        await server.BlockAsync(playerAccount, otherAccount.AccountId);
        var playerSeen = await other.NextAsync<StatusUpdate>();
        var otherSeen = await player.NextAsync<StatusUpdate>();
        // Both accounts change status while blocked. The changes must stay unseen now, but must be
        // kept for when the block is lifted.
        await SetStatusAsync(player, 3);
        await SetStatusAsync(other, 3);
        // Both silence checks come before the unblock, which sends updates of its own.
        var quietForOther = await other.NothingAsync<StatusUpdate>(Quiet);
        var quietForPlayer = await player.NothingAsync<StatusUpdate>(Quiet);
        await server.UnblockAsync(playerAccount, otherAccount.AccountId);

        // Both players are still connected; offline is only what the block shows to the other
        // side.
        Assert.Equal(new StatusUpdate(player.AccountId, ChatStatus.Offline, null), playerSeen);
        Assert.Equal(new StatusUpdate(other.AccountId, ChatStatus.Offline, null), otherSeen);
        Assert.True(quietForOther);
        Assert.True(quietForPlayer);
        // Neither player sets a status after the unblock, so the 3 arriving here is the one set
        // during the block.
        Assert.Equal(new StatusUpdate(player.AccountId, 3, null), await other.NextAsync<StatusUpdate>());
        Assert.Equal(new StatusUpdate(other.AccountId, 3, null), await player.NextAsync<StatusUpdate>());
    }

    /// <summary>
    /// The first value labels the case, the second is the text sent by a player named Bela. A valid
    /// invitation splits at the semicolons into four fields with the name second. "Be;la" makes
    /// five fields, with "Be" in the name's place, and "hi" before the marker shows that the marker
    /// counts even when it is not at the start.
    /// </summary>
    public static TheoryData<string, string> Invitations => new()
    {
        { "another player's name", "INVITE_TO_PLAY_PRIVATE;Asha;2000;04718263" },
        { "the marker further on", "hi INVITE_TO_PLAY_PRIVATE;Bela;2000;04718263" },
        { "fewer than four fields", "INVITE_TO_PLAY_PRIVATE;Bela;2000" },
        { "a name with a separator", "INVITE_TO_PLAY_PRIVATE;Be;la;2000;04718263" },
    };

    [Theory, MemberData(nameof(Invitations))]
    public async Task An_invitation_naming_anyone_but_its_sender_is_refused(string kind, string text)
    {
        var server = await fixture.ServerAsync();
        var senderAccount = await server.GuestAsync();
        await server.NamePlayerAsync(senderAccount, "Bela");
        await using var sender = await fixture.ChatAsync(senderAccount);
        await using var recipient = await fixture.ChatAsync();
        // Allows the message as far as friendship goes, so the refusal can only come from the
        // invitation's text.
        await server.ListFriendAsync(senderAccount, recipient.AccountId);

        var refusal = await sender.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), recipient.AccountId, text);

        // Uses Assert.True and not Assert.Equal so that a failure reports the label of the case.
        Assert.True(RealtimeErrors.InvalidInvitation == refusal?.Error, kind);
        Assert.True(await recipient.NothingAsync<ChatMessage>(Quiet, "private"));
    }

    [Fact]
    public async Task An_invitation_from_a_player_without_a_name_is_refused()
    {
        var server = await fixture.ServerAsync();
        var senderAccount = await server.GuestAsync();
        await using var sender = await fixture.ChatAsync(senderAccount);
        await using var recipient = await fixture.ChatAsync();
        await server.ListFriendAsync(senderAccount, recipient.AccountId);

        // Has the right four fields, but the account was never given a name, so the name field has
        // nothing valid to match.
        var refusal = await sender.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), recipient.AccountId, "INVITE_TO_PLAY_PRIVATE;Error;2000;04718263");

        Assert.Equal(RealtimeErrors.InvalidInvitation, refusal?.Error);
    }

    [Fact]
    public async Task Invitations_are_limited_per_account_a_minute_across_its_connections_and_other_messages_still_go()
    {
        var server = await fixture.ServerAsync();
        var senderAccount = await server.GuestAsync();
        await server.NamePlayerAsync(senderAccount, "Bela");
        // Two connections of one account share the sending, so a limit kept per connection would
        // let more than the allowed number through.
        await using var first = await fixture.ChatAsync(senderAccount);
        await using var second = await fixture.ChatAsync(senderAccount);
        await using var recipient = await fixture.ChatAsync();
        await server.ListFriendAsync(senderAccount, recipient.AccountId);
        var limit = SocialLimitsFixture.MaxInvitationsPerMinute;

        var answers = new List<Refusal?>();
        // Sends two more than the limit, taking turns between the connections; the last two must
        // be refused. The last field stays at eight digits only while i has one digit, so a limit
        // above 8 would change the text's form.
        for (var i = 0; i < limit + 2; i++)
        {
            // Spaced out: the per-second message limit is not what is tested here.
            answers.Add(await (i % 2 == 0 ? first : second).InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), recipient.AccountId, $"INVITE_TO_PLAY_PRIVATE;Bela;2000;0000000{i}"));
            // At 120 ms apart, no more than about eight or nine sends fall into one second.
            await Task.Delay(120);
        }
        var plain = await first.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), recipient.AccountId, "see you there");
        var received = new List<string>();
        // Reads limit + 1 messages: the accepted invitations and the plain one sent after the
        // limit was reached.
        for (var i = 0; i <= limit; i++)
        {
            received.Add((await recipient.NextAsync<ChatMessage>("private")).Text);
        }

        Assert.All(answers.Take(limit), Assert.Null);
        Assert.All(answers.Skip(limit), a => Assert.Equal(RealtimeErrors.TooManyInvitations, a?.Error));
        Assert.Null(plain);
        Assert.Equal(limit, received.Count(PrivateInvitation.IsInvitation));
        Assert.Contains("see you there", received);
        // The refused invitations must not arrive late either.
        Assert.True(await recipient.NothingAsync<ChatMessage>(Quiet, "private"));
    }

    [Fact]
    public async Task A_friend_request_raised_in_a_match_for_a_player_who_blocked_the_sender_reaches_nobody()
    {
        var server = await fixture.ServerAsync();
        var playerAccount = await server.GuestAsync();
        var blockedAccount = await server.GuestAsync();
        // Set before anyone enters the room, so it already applies when the first request is
        // raised.
        await server.BlockAsync(playerAccount, blockedAccount.AccountId);
        await using var blocked = await fixture.RoomsAsync(blockedAccount);
        await using var player = await fixture.RoomsAsync(playerAccount);
        await using var third = await fixture.RoomsAsync();
        var room = RoomCalls.NewName();
        Assert.Null((await blocked.CreateAsync(room)).Refusal);
        Assert.Null((await player.JoinAsync(room)).Refusal);
        Assert.Null((await third.JoinAsync(room)).Refusal);

        // The text holds the sender's account, a name and the addressee. The first request is for
        // the player who blocked the sender, the second for the third player, who has no block.
        await blocked.RaiseAsync(FriendRequestEvent.Code, $"{blocked.AccountId};Bela;{player.AccountId}");
        await blocked.RaiseAsync(FriendRequestEvent.Code, $"{blocked.AccountId};Bela;{third.AccountId}");

        // The first event either client sees must be the second request raised. Had the first been
        // passed on, even only to the bystander, its addressee would be the player instead.
        Assert.Equal(third.AccountId, FriendRequestEvent.Addressee((await player.NextAsync<RoomEvent>()).Content));
        Assert.Equal(third.AccountId, FriendRequestEvent.Addressee((await third.NextAsync<RoomEvent>()).Content));
        Assert.True(await third.NothingAsync<RoomEvent>(Quiet));
        // The request is dropped without telling the sender, who would otherwise learn of the
        // block.
        Assert.True(await blocked.NothingAsync<EventRefusal>(Quiet));
    }

    [Fact]
    public async Task Friend_requests_raised_in_a_match_are_limited_per_account_a_minute()
    {
        await using var sender = await fixture.RoomsAsync();
        await using var other = await fixture.RoomsAsync();
        var room = RoomCalls.NewName();
        Assert.Null((await sender.CreateAsync(room)).Refusal);
        Assert.Null((await other.JoinAsync(room)).Refusal);
        var limit = SocialLimitsFixture.MaxFriendRequestsPerMinute;

        // Runs limit + 1 times, so exactly the last request exceeds the limit.
        for (var i = 0; i <= limit; i++)
        {
            await sender.RaiseAsync(FriendRequestEvent.Code, $"{sender.AccountId};Bela;{other.AccountId}");
        }
        // Other events are not counted.
        await sender.RaiseAsync(50, "6;0");

        for (var i = 0; i < limit; i++)
        {
            Assert.Equal(FriendRequestEvent.Code, (await other.NextAsync<RoomEvent>()).Code);
        }
        // Arriving straight after the allowed requests, the event with code 50 proves that the
        // extra request was not passed on, without a wait for silence.
        Assert.Equal(50, (await other.NextAsync<RoomEvent>()).Code);
        // Raising an event returns no refusal; it reaches the sender as a separate message naming
        // the event's code.
        var refusal = await sender.NextAsync<EventRefusal>();
        Assert.Equal(((int)FriendRequestEvent.Code, RealtimeErrors.TooManyFriendRequests), (refusal.Code, refusal.Error));
    }

    /// <summary>
    /// Fails at the first refusal and does not wait for a throttled change to be allowed again, so
    /// callers must keep few changes in a row.
    /// </summary>
    private static async Task SetStatusAsync(HubClient client, int status) =>
        Assert.Null(await client.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), status, null));
}
