/*
 * Plays random tables with whole game instances against a test server, checking how a table fills,
 * plays and ends. Each test signs guests in, seats them with SitAtOneTable and waits for the
 * board; from there it plays the match out with PlayAndCompare, has one player leave, or checks
 * who filled the empty seats. Game state is read inside a device's Run, because
 * GameManager.Instance and PlayFabManager.instance do not themselves say which device is meant.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Online;

[Collection(ServerCollection.Name)]
public sealed class RandomTableTests(ServerFixture servers)
{
    [Fact]
    public async Task Two_players_at_one_two_seat_table_play_it_to_the_result_window_with_equal_boards()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];
        // Taken before anyone sits down, so that the fee and the winnings can be checked later as
        // changes from these figures.
        var before = devices.ToDictionary(d => d, d => RecordFigures.Of(d.Record));

        SitAtOneTable(devices, TwoPlayerButton);

        Assert.True(first.Run(() => PlayFabManager.instance!.roomOwner));
        // The key joins the table kind and the fee: with payoutCoins at 100 it would read
        // ClassicTwoPlayer100.
        Assert.Equal(first.Run(() => "ClassicTwoPlayer" + GameManager.Instance.payoutCoins), first.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.CustomProperties[RoomProperties.TableKey].Text));
        WaitForBoards(devices);
        Assert.Equal(second.PlayFabId, first.Run(() => GameManager.Instance.opponentsIDs[0]));
        Assert.Equal(first.PlayFabId, second.Run(() => GameManager.Instance.opponentsIDs[0]));

        // Leaves both devices at the result window, where playersFinished names the winner read
        // below.
        PlayAndCompare(devices);

        // The winner gets two fees and a two-player win; the second place is paid nothing, its earnings written unchanged.
        var winnerId = first.Run(() => OnlineMatchDriver.Match(first)!.playersFinished[0].id);
        var winner = devices.Single(d => d.PlayFabId == winnerId);
        var loser = devices.Single(d => d != winner);
        var fee = first.Run(() => GameManager.Instance.payoutCoins);
        await ServerRecords.WaitForMatchAsync(server.BaseAddress, first, winner, before[winner], fee, 2 * fee, MyGameType.TwoPlayer);
        await ServerRecords.WaitForMatchAsync(server.BaseAddress, first, loser, before[loser], fee, 0);
        // The winner's net gain is one fee, since two are paid out and one was paid in: from 1000
        // coins at a fee of 100, 1000 - 100 + 200 = 1100.
        Assert.Equal(before[winner].Coins + fee, winner.Record.GetCoins());
        // Only the master closes the full table; the other device asking would be refused and warn.
        Assert.All(devices, d => Assert.DoesNotContain(d.Host.LogLines, l => l.Message.StartsWith("Room flags not changed", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task Two_players_at_a_four_seat_table_get_the_same_two_computer_seats_and_play_them_alike()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];

        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, seconds: 40f, timeScale: BusyTableClock);

        foreach (var device in devices)
        {
            // Entry 0 is the other guest, so it is skipped. The number in a computer seat's id
            // follows its place in the opponents list, and both devices must list the two in the
            // same order.
            Assert.Equal(["_BOT1", "_BOT2"], device.Run(() => GameManager.Instance.opponentsIDs.Skip(1).ToList()));
            // With the computer seats given out the room must be closed, or a late player could
            // still join a full table.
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
        // The board scene opens before every player is ready, so the test waits for the start as
        // well: the departure has to come from a running match.
        WaitForStart(devices);

        second.Run(() => OnlineMatchDriver.Match(second)!.LeaveGame(false));

        first.WaitUntil(() => OnlineMatchDriver.Match(first)?.FinishWindowActive == true, "the remaining player's result window");
        second.WaitForMenu(what: "the menu after leaving");
        // The menu alone does not show that the device is online again; this waits for the lobby
        // and the chat too.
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

        // The condition is never true, so this simply runs the device until one second before the
        // computer seat is due. The two checks after it show that nobody was seated early and that
        // the room still takes players.
        player.Host.RunUntil(() => false, StaticStrings.WaitTimeUntilStartWithBots - 1f);
        Assert.Equal("", player.Run(() => GameManager.Instance.opponentsIDs[0]));
        Assert.True(player.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.IsOpen));

        WaitForBoards([player], seconds: 20f);
        // The computer seat must be added to the room the player already waits in, not to a new
        // one.
        Assert.Equal(room, player.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name));
        Assert.False(player.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.IsOpen));
        Assert.Equal("_BOT0", player.Run(() => GameManager.Instance.opponentsIDs[0]));
        // The computer player carries a name of the same form as a guest's, such as Guest424242.
        Assert.Matches("^Guest[0-9]{6}$", player.Run(() => GameManager.Instance.opponentsNames[0]));
    }
}
