using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;

namespace Tamblor.EndToEnd.Tests.Online;

[Collection(ServerCollection.Name)]
public sealed class RandomTableTests(ServerFixture servers)
{
    private const string TwoPlayerButton = LoginPaths.MenuGameKinds + "/TwoPlayerButton";
    private const string Play = LoginPaths.TableScreen + "/Play";
    private const float FastClock = 10f;

    [Fact]
    public async Task Two_players_at_one_two_seat_table_play_it_to_the_result_window_with_equal_boards()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];

        foreach (var device in devices)
        {
            if (device == second)
            {
                var room = first.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name);
                second.WaitUntil(() => PlayFabManager.instance!.cachedRoomList.ContainsKey(room), "the first player's room in the lobby list");
            }
            device.Tap(TwoPlayerButton);
            device.WaitUntil(() => device.Game.FindPath(Play)?.ActiveInHierarchy == true, "the table screen");
            device.Tap(Play);
            device.WaitUntil(() => PlayFabManager.instance!.Multiplayer!.InRoom, "a room");
        }

        Assert.True(first.Run(() => PlayFabManager.instance!.roomOwner));
        Assert.Equal(first.Run(() => "ClassicTwoPlayer" + GameManager.Instance.payoutCoins), first.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.CustomProperties[RoomProperties.TableKey].Text));
        Assert.Equal(first.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name), second.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name));
        foreach (var device in devices)
        {
            device.WaitUntil(() => device.Game.Scenes.ActiveScene == BoardSceneLoader.GameSceneName, "the board");
            device.Run(() => device.Game.Time.TimeScale = FastClock);
        }
        Assert.Equal(second.PlayFabId, first.Run(() => GameManager.Instance.opponentsIDs[0]));
        Assert.Equal(first.PlayFabId, second.Run(() => GameManager.Instance.opponentsIDs[0]));

        var driver = new OnlineMatchDriver(devices);
        driver.PlayToResult(600f);

        var boards = driver.BoardsOf(first);
        Assert.True(boards.Count > 10, $"only {boards.Count} turns were played");
        var shared = Math.Min(boards.Count, driver.BoardsOf(second).Count);
        Assert.Equal(boards.Take(shared), driver.BoardsOf(second).Take(shared));
    }
}
