using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>A server whose lobby members may receive only about one room's listing per update.</summary>
public sealed class LobbyRateFixture : RealtimeFixture
{
    protected override IReadOnlyDictionary<string, string?> Settings { get; } = new Dictionary<string, string?>
    {
        ["RateLimits:SignIn:PermitLimit"] = "100000",
        ["Logging:LogLevel:Default"] = "Warning",
        // Slow updates, so that the rooms below are made and toggled well within the first one, even on a busy machine.
        ["Realtime:LobbyUpdateMilliseconds"] = "500",
        ["Realtime:MaxLobbyBytesPerSecond"] = "600",
    };
}

public sealed class LobbyRateTests(LobbyRateFixture fixture) : IClassFixture<LobbyRateFixture>
{
    [Fact]
    public async Task Room_list_news_beyond_the_byte_rate_waits_and_a_room_toggled_meanwhile_goes_out_in_its_latest_state()
    {
        await using var watcher = await fixture.RoomsAsync();
        // Signed in and connected before the lobby is joined, so only the creations and toggles race the first update.
        var owners = new List<HubClient>();
        for (var i = 0; i < 4; i++)
        {
            owners.Add(await fixture.RoomsAsync());
        }
        await watcher.JoinLobbyAsync();
        var names = new List<string>();
        foreach (var owner in owners)
        {
            names.Add((await owner.CreateAsync(null)).Room!.Name);
        }
        // Toggled while waiting its turn: the last state is what goes out.
        for (var i = 0; i < 9; i++)
        {
            await owners[^1].SetFlagsAsync(isOpen: null, isVisible: i % 2 == 1);
        }

        var updates = new List<RoomListUpdate>();
        var rooms = updates.SelectMany(update => update.Rooms);
        while (rooms.Select(room => room.Name).Distinct().Count() < 4 || !rooms.Last().Removed)
        {
            updates.Add(await watcher.NextAsync<RoomListUpdate>());
        }

        Assert.All(updates, update => Assert.Single(update.Rooms));
        Assert.Equal(names, rooms.Select(room => room.Name).Distinct());
        // Ten changes of the last room, coalesced while it waited behind the others.
        Assert.InRange(rooms.Count(room => room.Name == names[^1]), 1, 3);
        Assert.True(await watcher.NothingAsync<RoomListUpdate>(TimeSpan.FromMilliseconds(300)));
        foreach (var owner in owners)
        {
            await owner.DisposeAsync();
        }
    }
}
