/*
 * Sends bursts through real hub connections and checks how much the server lets through before it
 * refuses or hangs up. SeatAsync puts a player in a new room with a watcher, so what the watcher
 * receives is what got past the limit. Since a slow machine may stretch a burst over more than one
 * budget window, BudgetWindows times it and sets the upper bound that the event counts are held
 * to.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>Sending limits count per account, whatever the number of its connections, and a flood is cut off.</summary>
public sealed class AccountLimitTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    [Fact]
    public async Task Two_connections_of_one_account_share_its_thirty_events_a_second()
    {
        var server = await fixture.ServerAsync();
        var player = await server.GuestAsync();
        var (first, firstWatcher) = await SeatAsync(player);
        var (second, secondWatcher) = await SeatAsync(player);
        await using var _ = first;
        await using var __ = second;
        await using var ___ = firstWatcher;
        await using var ____ = secondWatcher;

        // Forty sends against a budget of 30: within one window 30 pass and 10 are refused, while
        // over two windows min(40, 2 × 30) = 40 may pass, and then no refusal is certain.
        var windows = await BudgetWindows.MetAsync(() =>
            Task.WhenAll(Enumerable.Range(0, 20).SelectMany(i => new[] { first.RaiseHandledAsync(51, i), second.RaiseHandledAsync(51, i) })));

        var refused = await HubClient.CountAsync<EventRefusal>([first, second], 40 - BudgetWindows.MostAllowed(30, windows, 40));
        var delivered = await HubClient.CountAsync<RoomEvent>([firstWatcher, secondWatcher], 30);
        Assert.Equal(40, delivered + refused);
        Assert.InRange(delivered, 30, BudgetWindows.MostAllowed(30, windows, 40));
    }

    [Fact]
    public async Task Flag_changes_count_against_the_event_limit()
    {
        var (owner, watcher) = await SeatAsync(await (await fixture.ServerAsync()).GuestAsync());
        await using var _ = owner;
        await using var __ = watcher;

        Refusal?[] answers = [];
        // The flag alternates between true and false from call to call; a null answer means that
        // the change was accepted.
        var windows = await BudgetWindows.MetAsync(async () => answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => owner.SetFlagsAsync(null, i % 2 == 0))));

        Assert.InRange(answers.Count(answer => answer is null), 30, BudgetWindows.MostAllowed(30, windows, 40));
        Assert.All(answers.Where(answer => answer is not null), answer => Assert.Equal(RealtimeErrors.TooManyEvents, answer!.Error));
    }

    [Fact]
    public async Task A_connection_that_floods_on_after_its_events_are_refused_is_dropped_and_others_go_on()
    {
        var (flooder, victim) = await SeatAsync(await (await fixture.ServerAsync()).GuestAsync());
        await using var _ = flooder;
        await using var __ = victim;
        var (bystander, bystanderWatcher) = await SeatAsync(await (await fixture.ServerAsync()).GuestAsync());
        await using var ___ = bystander;
        await using var ____ = bystanderWatcher;

        var content = new string('x', 4096);
        var windows = await BudgetWindows.MetAsync(async () =>
        {
            for (var i = 0; i < 200 && !flooder.Closed.IsCompleted; i++)
            {
                await flooder.RaiseAsync(51, content);
            }
            // Throws on timeout if the server never drops the connection, since the loop above can
            // also end by reaching 200 sends.
            await flooder.Closed.WaitAsync(HubClient.Patience);
        });
        // The bystander took its seat before the flood, so this event shows that an open
        // connection of another account outlives it.
        await bystander.RaiseAsync(50, "6;0");

        Assert.Equal("6;0", (await bystanderWatcher.NextAsync<RoomEvent>()).Content.Text);
        Assert.InRange(await victim.CountAsync<RoomEvent>(30), 30, BudgetWindows.MostAllowed(30, windows, 200));
    }

    [Fact]
    public async Task A_connection_that_floods_joins_past_their_limit_is_dropped()
    {
        await using var guesser = await fixture.RoomsAsync();

        for (var i = 0; i < 200 && !guesser.Closed.IsCompleted; i++)
        {
            // Each name is new, so no join finds a room to enter.
            await guesser.SendAsync(nameof(IRoomsHub.JoinRoom), RoomCalls.NewName());
        }

        await guesser.Closed.WaitAsync(HubClient.Patience);
    }

    /// <summary>
    /// Every call makes its own room, so two seats of one account have the account in common but
    /// not the room. The player must create the room before the watcher can join it.
    /// </summary>
    private async Task<(HubClient Player, HubClient Watcher)> SeatAsync(LoginResponse player)
    {
        var server = await fixture.ServerAsync();
        var name = RoomCalls.NewName();
        var client = await HubClient.ConnectAsync(server.BaseAddress, RealtimeRoutes.RoomsHub, player.AccountId, player.SessionTicket);
        Assert.True((await client.CreateAsync(name)).Joined);
        var watcher = await fixture.RoomsAsync();
        Assert.True((await watcher.JoinAsync(name)).Joined);
        return (client, watcher);
    }
}
