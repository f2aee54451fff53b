/*
 * Checks the limits that keep one account from flooding the room list, guessing room codes or
 * holding many rooms. The tests talk to the real server of RealtimeFixture, which is shared by the
 * class, and connect their own guests, so one test's misses and rooms are not charged to another's
 * account. Refusals come back as values in the join result, not as exceptions.
 */
using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>What one account can make the server do to others through rooms: list, guess and hoard.</summary>
public sealed class RoomAbuseTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    /// <summary>
    /// Five names fail although each value is one letter, one name fails with 200 letters, and two
    /// names with 24 letters each pass, so both the number and the length are tried.
    /// </summary>
    public static TheoryData<string[], int, bool> LobbyProperties => new()
    {
        { ["a", "b", "c", "d", "e"], 1, false },
        { ["m"], 200, false },
        { ["m", "v"], 24, true },
    };

    [Theory, MemberData(nameof(LobbyProperties))]
    public async Task A_room_shows_only_a_few_short_values_in_the_room_list(string[] listed, int textLength, bool accepted)
    {
        await using var owner = await fixture.RoomsAsync();
        var properties = listed.ToDictionary(name => name, _ => (RealtimeValue)new string('x', textLength));
        // The room's own properties may stay large: only the listed ones reach the lobby.
        properties["bt"] = new string('x', 4000);

        var result = await owner.CreateAsync(null, RoomCalls.Options() with { CustomProperties = properties, LobbyProperties = listed });

        Assert.Equal(accepted ? null : RealtimeErrors.InvalidProperty, result.Refusal?.Error);
    }

    [Fact]
    public async Task A_private_room_stays_out_of_the_room_list_and_is_entered_by_its_code()
    {
        await using var watcher = await fixture.RoomsAsync();
        await using var owner = await fixture.RoomsAsync();
        await using var friend = await fixture.RoomsAsync();
        var code = Random.Shared.Next(100_000_000).ToString("D8", System.Globalization.CultureInfo.InvariantCulture);
        // The watcher is in the lobby before the room exists and would hear of it as news; the
        // newcomer below joins afterwards and would find it in the first list. The room must show
        // up in neither.
        await watcher.JoinLobbyAsync();

        await owner.CreateAsync(code, RoomCalls.Options() with { IsPrivate = true });
        // A null refusal means the call was accepted, so the checks below show that a private room
        // stays hidden even after its owner sets it visible.
        Assert.Null(await owner.SetFlagsAsync(isOpen: true, isVisible: true));
        var joined = await friend.JoinAsync(code);
        await using var newcomer = await fixture.RoomsAsync();
        var list = await newcomer.JoinLobbyAsync();

        Assert.True(joined.Joined);
        Assert.DoesNotContain(list.Rooms, room => room.Name == code);
        // The fixture gathers lobby news for 50 ms, so 300 ms leaves time for an update to arrive
        // if there were one.
        Assert.True(await watcher.NothingAsync<RoomListUpdate>(TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public async Task Guessing_codes_is_slowed_and_a_run_of_misses_blocks_the_account()
    {
        await using var owner = await fixture.RoomsAsync();
        await using var guesser = await fixture.RoomsAsync();
        var real = RoomCalls.NewName();
        await owner.CreateAsync(real);

        var errors = new List<string>();
        // Ends at the block, or after 200 attempts so that a block that never comes fails the test
        // instead of hanging it.
        while (!errors.Contains(RealtimeErrors.JoinsBlocked) && errors.Count < 200)
        {
            errors.Add((await guesser.JoinAsync(RoomCalls.NewName())).Refusal!.Error);
            if (errors[^1] == RealtimeErrors.TooManyJoins)
            {
                await Task.Delay(200);
            }
        }
        // Uses the name of a room that exists: once blocked, even a right guess is refused.
        var blocked = await guesser.JoinAsync(real);

        // Only attempts that were really looked up count as misses: the ones refused as too many
        // joins fall between these ten and do not bring the block nearer.
        Assert.Equal(10, errors.Count(error => error == RealtimeErrors.RoomNotFound));
        Assert.Contains(RealtimeErrors.TooManyJoins, errors);
        Assert.Equal(RealtimeErrors.JoinsBlocked, blocked.Refusal?.Error);
    }

    [Fact]
    public async Task An_account_keeps_at_most_four_rooms_it_created_and_gets_one_back_when_one_ends()
    {
        await using var hoarder = await fixture.RoomsAsync();
        // Closed and with a 60 second seat time, so a player who leaves as inactive keeps the seat
        // and the room lives on with nobody connected.
        var kept = RoomCalls.Options(isOpen: false, playerTtlSeconds: 60);
        var names = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            names.Add((await hoarder.CreateAsync(null, kept)).Room!.Name);
            await hoarder.LeaveAsync(becomeInactive: true);
        }

        var fifth = await hoarder.CreateAsync(null, kept);
        await Task.Delay(TimeSpan.FromSeconds(1.1));
        Assert.True((await hoarder.JoinAsync(names[0])).Joined);
        // Leaving for good gives up the only seat, which ends the room and frees one of the
        // account's four places for the next create.
        await hoarder.LeaveAsync(becomeInactive: false);
        var again = await hoarder.CreateAsync(null, kept);

        Assert.Equal(RealtimeErrors.TooManyRooms, fifth.Refusal?.Error);
        Assert.True(again.Joined);
    }
}
