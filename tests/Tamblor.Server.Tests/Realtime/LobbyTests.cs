/*
 * Checks what a lobby member hears of rooms: a full list in answer to joining, then partial
 * updates as rooms are made, filled, closed and emptied, with hidden rooms left out. Both tests
 * drive several hub clients against the fixture's server, so news of other rooms can mix into what
 * a watcher receives. NextAboutAsync therefore reads updates in order until one names the wanted
 * room, while RoomsHeardAsync drains what a client has still to read.
 */
using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

public sealed class LobbyTests(RealtimeFixture fixture) : IClassFixture<RealtimeFixture>
{
    [Fact]
    public async Task Lobby_members_see_rooms_listed_with_their_lobby_properties_updated_and_removed()
    {
        await using var watcher = await fixture.RoomsAsync();
        await using var owner = await fixture.RoomsAsync();
        await using var guest = await fixture.RoomsAsync();
        var name = RoomCalls.NewName();
        var hidden = RoomCalls.NewName();
        var start = await watcher.JoinLobbyAsync();

        // The hidden room comes and goes before the visible one is made, so news of it would have
        // the rest of the test in which to reach the watcher.
        await owner.CreateAsync(hidden, RoomCalls.Options(isVisible: false));
        await owner.LeaveAsync();
        await owner.CreateAsync(name, RoomCalls.Options(maxPlayers: 2));
        // Each state is awaited before the next change is made: changes close together can share
        // one update, and the counts of one and two players would then not be seen apart.
        var listed = await NextAboutAsync(watcher, name);
        await guest.JoinAsync(name);
        var full = await NextAboutAsync(watcher, name);
        await owner.SetFlagsAsync(isOpen: false, isVisible: null);
        var closed = await NextAboutAsync(watcher, name);
        await guest.LeaveAsync();
        await owner.LeaveAsync();
        // On a busy machine the two departures may fall into two updates: the guest's, then the room's end.
        var left = await NextAboutAsync(watcher, name);
        var removed = left.Removed ? left : await NextAboutAsync(watcher, name);

        Assert.True(start.IsFullList);
        Assert.Equal((1, 2, true, false), (listed.PlayerCount, listed.MaxPlayers, listed.IsOpen, listed.Removed));
        Assert.Equal(new Dictionary<string, RealtimeValue> { ["m"] = "ClassicFourPlayer500" }, listed.CustomProperties);
        Assert.Equal(2, full.PlayerCount);
        Assert.False(closed.IsOpen);
        Assert.True(left.Removed || left.PlayerCount == 1, $"{left.PlayerCount} players listed after the guest left");
        Assert.True(removed.Removed);
        // Seen holds the names from the updates NextAboutAsync has read, so this speaks for the
        // time up to the room's removal.
        Assert.DoesNotContain(hidden, watcher.Seen);
    }

    [Fact]
    public async Task Joining_the_lobby_lists_the_visible_rooms_there_are_and_entering_a_room_leaves_it()
    {
        await using var owner = await fixture.RoomsAsync();
        await using var hiddenOwner = await fixture.RoomsAsync();
        await using var newcomer = await fixture.RoomsAsync();
        var name = RoomCalls.NewName();
        var hidden = RoomCalls.NewName();
        await owner.CreateAsync(name);
        await hiddenOwner.CreateAsync(hidden, RoomCalls.Options(isVisible: false));

        var list = await newcomer.JoinLobbyAsync();
        await newcomer.JoinAsync(name);
        // News made once the newcomer is in a room reaches the lobby's members and not him. (News of the rooms above
        // may still come to him: it can be on its way when he joins the lobby.)
        await using var member = await fixture.RoomsAsync();
        await member.JoinLobbyAsync();
        await using var laterOwner = await fixture.RoomsAsync();
        var later = RoomCalls.NewName();
        await laterOwner.CreateAsync(later);
        // Once this member has heard of the later room, its news has gone out, so the newcomer's
        // silence about it is not mere lateness.
        await NextAboutAsync(member, later);

        Assert.True(list.IsFullList);
        Assert.Contains(list.Rooms, room => room.Name == name && room.PlayerCount == 1);
        Assert.DoesNotContain(list.Rooms, room => room.Name == hidden);
        Assert.DoesNotContain(later, await RoomsHeardAsync(newcomer));
    }

    private static async Task<List<string>> RoomsHeardAsync(HubClient client)
    {
        var names = new List<string>();
        // Silence of 200 ms ends the loop, not a count. It relies on NothingAsync leaving the
        // update it notices for NextAsync to take.
        while (!await client.NothingAsync<RoomListUpdate>(TimeSpan.FromMilliseconds(200)))
        {
            names.AddRange((await client.NextAsync<RoomListUpdate>()).Rooms.Select(room => room.Name));
        }
        return names;
    }

    /// <summary>
    /// Updates passed over on the way are used up, so calls must ask for changes in the order they
    /// were made. Fifty updates without the name count as failure.
    /// </summary>
    private static async Task<RoomInfo> NextAboutAsync(HubClient watcher, string name)
    {
        for (var i = 0; i < 50; i++)
        {
            var update = await watcher.NextAsync<RoomListUpdate>();
            Assert.False(update.IsFullList);
            foreach (var room in update.Rooms)
            {
                watcher.Seen.Add(room.Name);
            }
            // Should one update name the room twice, the later entry is the newer state.
            if (update.Rooms.LastOrDefault(room => room.Name == name) is { } info)
            {
                return info;
            }
        }
        throw new InvalidOperationException($"No update about {name}.");
    }
}
