/*
 * Checks the chat hub from the client's side: private messages, channels, friends' statuses and
 * the limits kept per account. Tests create guest accounts on the fixture's server, open one or
 * more chat connections for them and call hub methods by name. A null Refusal means that the call
 * was accepted, and what other clients get is read from their queues with NextAsync or ruled out
 * with NothingAsync. Several tests give one account two or three connections, since presence and
 * limits belong to the account and not to a connection.
 */
using Tamblor.Protocol.Accounts;
using Microsoft.Extensions.DependencyInjection;
using Tamblor.Protocol.Realtime;
using Tamblor.Server.Chat;
using Tamblor.Server.Tests.Realtime;

namespace Tamblor.Server.Tests.Chat;

public sealed class ChatTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    [Fact]
    public async Task A_private_message_reaches_the_recipient_under_the_senders_account()
    {
        var server = await fixture.ServerAsync();
        var senderAccount = await server.GuestAsync();
        await using var sender = await fixture.ChatAsync(senderAccount);
        await using var recipient = await fixture.ChatAsync();
        await server.ListFriendAsync(senderAccount, recipient.AccountId);
        // An invitation must carry its sender's own name, so Asha has to be set before the text
        // below is sent.
        await server.NamePlayerAsync(senderAccount, "Asha");
        var invitation = "INVITE_TO_PLAY_PRIVATE;Asha;2000;04718263";

        Assert.Null(await sender.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), recipient.AccountId, invitation));

        Assert.Equal(new ChatMessage(sender.AccountId, recipient.AccountId, invitation), await recipient.NextAsync<ChatMessage>("private"));
        // A private message is not echoed to its sender, unlike a channel message, which its
        // writer also receives.
        Assert.True(await sender.NothingAsync<ChatMessage>(TimeSpan.FromMilliseconds(200), "private"));
    }

    /// <summary>
    /// Holds a recipient label that the test's switch turns into an account id, the message length
    /// and the expected error. The short messages leave only the recipient to object to; the 4097
    /// characters go to an online friend, so only the size is wrong.
    /// </summary>
    public static TheoryData<string, int, string> Refused => new()
    {
        { "offline friend", 10, RealtimeErrors.RecipientOffline },
        { "online stranger", 10, RealtimeErrors.NotFriends },
        { "bad id", 10, RealtimeErrors.InvalidUserId },
        { "online friend", 4097, RealtimeErrors.MessageTooLarge },
    };

    [Theory, MemberData(nameof(Refused))]
    public async Task A_private_message_that_cannot_go_is_refused_with_its_reason(string recipientKind, int length, string error)
    {
        var server = await fixture.ServerAsync();
        var senderAccount = await server.GuestAsync();
        await using var sender = await fixture.ChatAsync(senderAccount);
        var friendAccount = await server.GuestAsync();
        // The friend asked: the sender does not list the friend, yet may answer.
        await server.ListFriendAsync(friendAccount, senderAccount.AccountId);
        await using var onlineFriend = await fixture.ChatAsync(friendAccount);
        await using var stranger = await fixture.ChatAsync();
        var offlineFriend = await server.GuestAsync();
        await server.ListFriendAsync(senderAccount, offlineFriend.AccountId);
        // Labels not named here, "online friend" among them, fall to the last arm. The bad id
        // contains a line break.
        var recipient = recipientKind switch
        {
            "offline friend" => offlineFriend.AccountId,
            "online stranger" => stranger.AccountId,
            "bad id" => "bad\nid",
            _ => onlineFriend.AccountId,
        };

        var refusal = await sender.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), recipient, new string('x', length));

        Assert.Equal(error, refusal?.Error);
        // Runs for every case but matters most for the online stranger, who is connected and could
        // have received the message.
        Assert.True(await stranger.NothingAsync<ChatMessage>(TimeSpan.FromMilliseconds(200), "private"));
    }

    [Fact]
    public async Task A_private_message_to_an_account_nobody_holds_or_watches_leaves_no_presence_in_memory()
    {
        var server = await fixture.ServerAsync();
        var senderAccount = await server.GuestAsync();
        await using var sender = await fixture.ChatAsync(senderAccount);
        var offlineFriend = await server.GuestAsync();
        await server.ListFriendAsync(senderAccount, offlineFriend.AccountId);
        // Takes the grain factory from the server's own services, so the test looks at the same
        // silo that handles the hub calls.
        var grains = server.Services.GetRequiredService<IGrainFactory>();
        // Getting a grain reference does not activate the grain, so the test itself does not bring
        // the presence into memory.
        var presence = grains.GetGrain<IPresenceGrain>(offlineFriend.AccountId).GetGrainId();

        // Sending has to ask the recipient's presence whether anyone is connected; the rest of the
        // test checks that asking does not leave it active.
        var refusal = await sender.InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), offlineFriend.AccountId, "hi");

        Assert.Equal(RealtimeErrors.RecipientOffline, refusal?.Error);
        // Deactivation follows the call; a presence that keeps itself alive would still be listed after the wait.
        var management = grains.GetGrain<IManagementGrain>(0);
        // Starts as true so that the loop polls at least once. If the presence is still listed
        // when the time runs out, it stays true and the assertion fails.
        var active = true;
        for (var until = DateTime.UtcNow + HubClient.Patience; active && DateTime.UtcNow < until;)
        {
            await Task.Delay(100);
            // Lists the active grains of the presence type and looks for this account's id, so
            // presences of other tests on the same server do not disturb the result.
            active = (await management.GetActiveGrains(presence.Type)).Contains(presence);
        }
        Assert.False(active);
    }

    [Fact]
    public async Task Watchers_get_the_current_status_at_once_then_every_change_and_offline_at_the_last_disconnect()
    {
        var server = await fixture.ServerAsync();
        var friendAccount = await server.GuestAsync();
        await using var watcher = await fixture.ChatAsync();
        await server.ListFriendAsync(friendAccount, watcher.AccountId);
        // Declared without await using because the test closes this connection itself halfway
        // through.
        var friend = await fixture.ChatAsync(friendAccount);
        await using var secondDevice = await fixture.ChatAsync(friendAccount);

        Assert.Null(await watcher.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { friend.AccountId }));
        // Arrives because of AddFriends alone. The friend is connected twice but has set no status
        // yet, so the current status is still offline.
        var initial = await watcher.NextAsync<StatusUpdate>();
        await friend.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), ChatStatus.Online, null);
        var online = await watcher.NextAsync<StatusUpdate>();
        await friend.DisposeAsync();
        // One of two connections has closed, so the watcher must hear nothing. The check has to
        // end before the second one closes.
        var stillOnline = await watcher.NothingAsync<StatusUpdate>(TimeSpan.FromMilliseconds(300));
        // The await using disposes this client once more at the end of the test, so DisposeAsync
        // must accept a second call.
        await secondDevice.DisposeAsync();
        var offline = await watcher.NextAsync<StatusUpdate>();

        Assert.Equal(new StatusUpdate(friend.AccountId, ChatStatus.Offline, null), initial);
        Assert.Equal(new StatusUpdate(friend.AccountId, ChatStatus.Online, null), online);
        Assert.True(stillOnline);
        Assert.Equal(ChatStatus.Offline, offline.Status);
    }

    [Fact]
    public async Task A_status_goes_only_to_watchers_the_account_lists_and_follows_its_friends_list()
    {
        var server = await fixture.ServerAsync();
        var playerAccount = await server.GuestAsync();
        await using var player = await fixture.ChatAsync(playerAccount);
        await using var watcher = await fixture.ChatAsync();
        await SetStatusAsync(player, ChatStatus.Online, "in the menu");

        // Accepted although the player does not list the watcher; the watcher is not told why it
        // sees nothing.
        Assert.Null(await watcher.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { player.AccountId }));
        await SetStatusAsync(player, 3, "playing");
        // Covers both the initial status that AddFriends would otherwise bring and the change made
        // just before.
        var unseen = await watcher.NothingAsync<StatusUpdate>(TimeSpan.FromMilliseconds(300));
        await server.ListFriendAsync(playerAccount, watcher.AccountId);
        // Listing the watcher is enough to send the current status; the player does not set it
        // again.
        var onceListed = await watcher.NextAsync<StatusUpdate>();
        await SetStatusAsync(player, ChatStatus.Online, null);
        var change = await watcher.NextAsync<StatusUpdate>();
        await server.UnlistFriendAsync(playerAccount, watcher.AccountId);
        // To the watcher, being taken off the list looks like the player going offline, though the
        // player stays connected.
        var onceUnlisted = await watcher.NextAsync<StatusUpdate>();
        await SetStatusAsync(player, 3, "playing");

        Assert.True(unseen);
        Assert.Equal(new StatusUpdate(player.AccountId, 3, "playing"), onceListed);
        Assert.Equal(new StatusUpdate(player.AccountId, ChatStatus.Online, null), change);
        Assert.Equal(new StatusUpdate(player.AccountId, ChatStatus.Offline, null), onceUnlisted);
        Assert.True(await watcher.NothingAsync<StatusUpdate>(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task A_removed_friend_is_no_longer_reported()
    {
        var server = await fixture.ServerAsync();
        var friendAccount = await server.GuestAsync();
        await using var watcher = await fixture.ChatAsync();
        await using var friend = await fixture.ChatAsync(friendAccount);
        await server.ListFriendAsync(friendAccount, watcher.AccountId);
        await watcher.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { friend.AccountId });
        // Takes the initial status off the queue, so the silence checked below concerns only the
        // later change.
        await watcher.NextAsync<StatusUpdate>();

        await watcher.InvokeAsync(nameof(IChatHub.RemoveFriends), (object)new[] { friend.AccountId });
        // The friend still lists the watcher, so only the watcher's own removal can keep this
        // change from arriving.
        await friend.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), ChatStatus.Online, null);

        Assert.True(await watcher.NothingAsync<StatusUpdate>(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task Channel_messages_reach_every_subscriber_and_only_subscribers_may_write()
    {
        await using var writer = await fixture.ChatAsync();
        await using var reader = await fixture.ChatAsync();
        await using var outsider = await fixture.ChatAsync();
        // The random suffix keeps the channel apart from those of other tests on the shared
        // server.
        var channel = "invitationsChannel-" + Guid.NewGuid().ToString("N")[..8];

        // Mixes a valid name with one containing a tab: the valid one is subscribed all the same,
        // and the other comes back under its name in Refused.
        var subscribed = await writer.InvokeAsync<SubscribeResult>(nameof(IChatHub.Subscribe), (object)new[] { channel, "bad\tname" });
        await reader.InvokeAsync<SubscribeResult>(nameof(IChatHub.Subscribe), (object)new[] { channel });
        Assert.Null(await writer.InvokeAsync<Refusal?>(nameof(IChatHub.Publish), channel, "hello"));
        var outsiderRefusal = await outsider.InvokeAsync<Refusal?>(nameof(IChatHub.Publish), channel, "let me in");

        Assert.Equal([channel], subscribed.Subscribed);
        Assert.Equal(RealtimeErrors.InvalidChannel, subscribed.Refused["bad\tname"].Error);
        // For channel messages, the channel's name stands where a private message has the
        // recipient's account.
        Assert.Equal(new ChatMessage(writer.AccountId, channel, "hello"), await reader.NextAsync<ChatMessage>("channel"));
        Assert.Equal(writer.AccountId, (await writer.NextAsync<ChatMessage>("channel")).Sender);
        Assert.Equal(RealtimeErrors.NotSubscribed, outsiderRefusal!.Error);
    }

    [Fact]
    public async Task The_invitations_channel_can_be_subscribed_but_carries_nothing_anyone_writes()
    {
        await using var writer = await fixture.ChatAsync();
        await using var reader = await fixture.ChatAsync();
        // Both clients subscribe successfully, so the refusal below cannot be the one for writing
        // without a subscription.
        foreach (var client in new[] { writer, reader })
        {
            var subscribed = await client.InvokeAsync<SubscribeResult>(nameof(IChatHub.Subscribe), (object)new[] { ChatChannels.Invitations });
            Assert.Equal([ChatChannels.Invitations], subscribed.Subscribed);
        }

        var refusal = await writer.InvokeAsync<Refusal?>(nameof(IChatHub.Publish), ChatChannels.Invitations, "INVITE_TO_PLAY_PRIVATE;Asha;2000;04718263");

        Assert.Equal(RealtimeErrors.ReadOnlyChannel, refusal?.Error);
        Assert.True(await reader.NothingAsync<ChatMessage>(TimeSpan.FromMilliseconds(300), "channel"));
    }

    [Fact]
    public async Task An_account_above_ten_messages_a_second_is_throttled_across_its_connections()
    {
        var server = await fixture.ServerAsync();
        var senderAccount = await server.GuestAsync();
        await using var first = await fixture.ChatAsync(senderAccount);
        await using var second = await fixture.ChatAsync(senderAccount);
        await using var third = await fixture.ChatAsync(senderAccount);
        await using var recipient = await fixture.ChatAsync();
        await server.ListFriendAsync(senderAccount, recipient.AccountId);
        var senders = new[] { first, second, third };

        // Sent back to back; a busy machine may still spread them over two of the account's one-second windows,
        // while each connection on its own would let all thirty through.
        var answers = await Task.WhenAll(Enumerable.Range(0, 30)
            .Select(i => senders[i % 3].InvokeAsync<Refusal?>(nameof(IChatHub.SendPrivateMessage), recipient.AccountId, "hi")));

        // Ten pass when all thirty fall into one window, twenty when they spread over two. Counted
        // per connection, each would send only its ten and none would be refused.
        Assert.InRange(answers.Count(a => a is null), 10, 20);
        Assert.All(answers.Where(a => a is not null), a => Assert.Equal(RealtimeErrors.TooManyMessages, a!.Error));
    }

    [Fact]
    public async Task Status_changes_are_throttled_per_account_and_watchers_get_only_those_made()
    {
        var server = await fixture.ServerAsync();
        var playerAccount = await server.GuestAsync();
        await using var first = await fixture.ChatAsync(playerAccount);
        await using var second = await fixture.ChatAsync(playerAccount);
        await using var watcher = await fixture.ChatAsync();
        await server.ListFriendAsync(playerAccount, watcher.AccountId);
        // AddFriends answers with the current status; the next line takes it off the queue so that
        // it is not counted among the changes.
        await watcher.InvokeAsync<Refusal?>(nameof(IChatHub.AddFriends), (object)new[] { playerAccount.AccountId });
        await watcher.NextAsync<StatusUpdate>();

        // Uses the values 10 to 15, so each accepted call is a real change, and alternates between
        // two connections of the account.
        var answers = await Task.WhenAll(Enumerable.Range(0, 6)
            .Select(i => (i % 2 == 0 ? first : second).InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), 10 + i, null)));
        var made = answers.Count(a => a is null);
        var seen = new List<StatusUpdate>();
        // Waits for exactly as many updates as there were accepted calls. The silence check at the
        // end then shows that the refused ones sent nothing.
        for (var i = 0; i < made; i++)
        {
            seen.Add(await watcher.NextAsync<StatusUpdate>());
        }

        // Two a second, over at most two windows when the machine is busy; without the limit all six would be made.
        Assert.InRange(made, 2, 4);
        Assert.All(answers.Where(a => a is not null), a => Assert.Equal(RealtimeErrors.TooManyStatusChanges, a!.Error));
        Assert.True(await watcher.NothingAsync<StatusUpdate>(TimeSpan.FromMilliseconds(300)));
    }

    // Status changes are limited to a few a second; a test making several in a row waits for the next window, as a client would.
    private static async Task SetStatusAsync(HubClient player, int status, string? message)
    {
        // Tries again only while the refusal is about too many status changes; any other error
        // fails the test at once. The twentieth attempt may not be refused, so there are at most
        // 19 waits of 100 ms, about 1.9 seconds, which outlasts a one-second window.
        for (var attempt = 1; ; attempt++)
        {
            var refusal = await player.InvokeAsync<Refusal?>(nameof(IChatHub.SetStatus), status, message);
            if (refusal is null)
            {
                return;
            }
            Assert.True(refusal.Error == RealtimeErrors.TooManyStatusChanges && attempt < 20, refusal.Message);
            await Task.Delay(100);
        }
    }
}
