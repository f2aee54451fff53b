using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Economy;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;

namespace Tamblor.EndToEnd.Tests.Online;

[Collection(ServerCollection.Name)]
public sealed class RandomTableTests(ServerFixture servers)
{
    private const string TwoPlayerButton = LoginPaths.MenuGameKinds + "/TwoPlayerButton";
    private const string Play = LoginPaths.TableScreen + "/Play";
    private const float FastClock = 10f;

    private const string FourPlayerButton = LoginPaths.MenuGameKinds + "/FourPlayerMenuButton";

    [Fact]
    public async Task Two_players_at_one_two_seat_table_play_it_to_the_result_window_with_equal_boards()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];

        SitAtOneTable(devices, TwoPlayerButton);

        Assert.True(first.Run(() => PlayFabManager.instance!.roomOwner));
        Assert.Equal(first.Run(() => "ClassicTwoPlayer" + GameManager.Instance.payoutCoins), first.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.CustomProperties[RoomProperties.TableKey].Text));
        WaitForBoards(devices);
        Assert.Equal(second.PlayFabId, first.Run(() => GameManager.Instance.opponentsIDs[0]));
        Assert.Equal(first.PlayFabId, second.Run(() => GameManager.Instance.opponentsIDs[0]));

        PlayAndCompare(devices);
    }

    [Fact]
    public async Task Two_players_at_a_four_seat_table_get_the_same_two_computer_seats_and_play_them_alike()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];

        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, seconds: 40f);

        foreach (var device in devices)
        {
            Assert.Equal(["_BOT1", "_BOT2"], device.Run(() => GameManager.Instance.opponentsIDs.Skip(1).ToList()));
            Assert.False(device.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.IsOpen));
        }
        PlayAndCompare(devices);
    }

    [Fact]
    public async Task A_player_who_leaves_the_match_returns_to_the_lobby_and_the_other_wins_at_once()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];
        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        var until = DateTime.UtcNow.AddSeconds(GameClient.Timeout);
        while (!devices.All(d => d.Run(() => OnlineMatchDriver.Match(d)?.AllPlayersReady == true)))
        {
            Assert.True(DateTime.UtcNow < until, "The match did not start on every device.");
            first.Host.Step();
            second.Host.Step();
        }

        second.Run(() => OnlineMatchDriver.Match(second)!.LeaveGame(false));

        first.WaitUntil(() => OnlineMatchDriver.Match(first)?.FinishWindowActive == true, "the remaining player's result window");
        second.WaitForMenu(what: "the menu after leaving");
        OnlinePlayer.WaitOnline(second);
        Assert.False(second.Run(() => PlayFabManager.instance!.Multiplayer!.InRoom));
        Assert.Equal(300, second.Run(() => PlayFabManager.instance!.Multiplayer!.KeepAliveInBackground));
    }

    [Fact]
    public async Task A_player_alone_at_a_two_seat_table_gets_a_computer_seat_after_the_wait_and_the_board_opens()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var player = OnlinePlayer.SignedIn(server.BaseAddress);
        SitAtOneTable([player], TwoPlayerButton);
        var room = player.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name);

        player.Host.RunUntil(() => false, StaticStrings.WaitTimeUntilStartWithBots - 1f);
        Assert.Equal("", player.Run(() => GameManager.Instance.opponentsIDs[0]));
        Assert.True(player.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.IsOpen));

        WaitForBoards([player], seconds: 20f);
        Assert.Equal(room, player.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name));
        Assert.False(player.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.IsOpen));
        Assert.Equal("_BOT0", player.Run(() => GameManager.Instance.opponentsIDs[0]));
        Assert.Matches("^Guest[0-9]{6}$", player.Run(() => GameManager.Instance.opponentsNames[0]));
    }

    private static void SitAtOneTable(GameClient[] devices, string kindButton)
    {
        string? room = null;
        foreach (var device in devices)
        {
            if (room is not null)
            {
                device.WaitUntil(() => PlayFabManager.instance!.cachedRoomList.ContainsKey(room), "the first player's room in the lobby list");
            }
            device.Tap(kindButton);
            device.WaitUntil(() => device.Game.FindPath(Play)?.ActiveInHierarchy == true, "the table screen");
            device.Tap(Play);
            device.WaitUntil(() => PlayFabManager.instance!.Multiplayer!.InRoom, "a room");
            var joined = device.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name);
            Assert.Equal(room ?? joined, joined);
            room = joined;
        }
    }

    private static void WaitForBoards(GameClient[] devices, float seconds = GameClient.Timeout)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!devices.All(d => d.Run(() => d.Game.Scenes.ActiveScene == BoardSceneLoader.GameSceneName)))
        {
            Assert.True(DateTime.UtcNow < until, "The board did not open on every device in time.");
            foreach (var device in devices)
            {
                device.Host.Step();
            }
        }
        foreach (var device in devices)
        {
            device.Run(() => device.Game.Time.TimeScale = FastClock);
        }
    }

    private static void PlayAndCompare(GameClient[] devices)
    {
        var driver = new OnlineMatchDriver(devices);
        driver.PlayToResult(600f);

        var boards = driver.BoardsOf(devices[0]);
        Assert.True(boards.Count > 10, $"only {boards.Count} turns were played");
        foreach (var device in devices.Skip(1))
        {
            var shared = Math.Min(boards.Count, driver.BoardsOf(device).Count);
            Assert.Equal(boards.Take(shared), driver.BoardsOf(device).Take(shared));
        }
    }
}
