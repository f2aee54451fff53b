/*
 * Plays one full match between four signed-in players on a shared server and checks that every
 * device tells the same story. The records are read before anyone sits down, then the seating is
 * compared, then the driver plays to a result, and only then are placings and stored coins
 * checked. The helpers turn a device's match into lists of player ids, so that lists from
 * different devices can be compared directly.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Online;

[Collection(ServerCollection.Name)]
public sealed class FourSeatTableTests(ServerFixture servers)
{
    [Fact]
    public async Task Four_players_at_one_four_seat_table_sit_in_one_order_and_play_it_to_one_result_with_equal_boards()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var a = OnlinePlayer.SignedIn(server.BaseAddress);
        using var b = OnlinePlayer.SignedIn(server.BaseAddress);
        using var c = OnlinePlayer.SignedIn(server.BaseAddress);
        using var d = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [a, b, c, d];
        // Taken before the table is joined, since the fee would otherwise already be missing from
        // the baseline. The id key lets a placing find its record later.
        var before = devices.ToDictionary(p => p.PlayFabId, p => RecordFigures.Of(p.Record));

        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, timeScale: BusyTableClock);
        WaitForStart(devices);

        var seats = a.Run(() => SeatIds(a));
        // Seats follow the ordinal order of the account ids, whatever order the players joined in.
        Assert.Equal(devices.Select(p => p.PlayFabId).Order(StringComparer.Ordinal), seats);
        foreach (var device in devices)
        {
            Assert.DoesNotContain(device.Run(() => GameManager.Instance.opponentsIDs), id => id.Contains(PlayerObject.BotIdMarker, StringComparison.Ordinal));
            Assert.False(device.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.IsOpen));
            Assert.Equal(seats, device.Run(() => SeatIds(device)));
            var mine = seats.IndexOf(device.PlayFabId);
            Assert.Equal(mine, device.Run(() => OnlineMatchDriver.Match(device)!.myIndex));
            // Display position k shows the k-th seat after the local one, so every device sees the same clockwise order.
            Assert.Equal(Enumerable.Range(0, 4).Select(k => seats[(mine + k) % 4]), device.Run(() => ByDisplayPosition(device)));
        }

        var driver = new OnlineMatchDriver(devices);
        driver.PlayToResult(240f);
        driver.AssertBoardsAgree(atLeast: 20);
        var placings = a.Run(() => Placings(a));
        Assert.Equal(4, placings.Count);
        foreach (var device in devices)
        {
            Assert.Equal(placings, device.Run(() => Placings(device)));
        }

        // Four seats pay three fees to the first and one to the second; the first counts a four-player win.
        var fee = a.Run(() => GameManager.Instance.payoutCoins);
        // A fee of 100 gives 300, 100, 0 and 0, which together equal the four fees paid.
        int[] prizes = [3 * fee, fee, 0, 0];
        for (var place = 0; place < 4; place++)
        {
            var device = devices.Single(p => p.PlayFabId == placings[place]);
            await ServerRecords.WaitForMatchAsync(server.BaseAddress, a, device, before[placings[place]], fee, prizes[place], place == 0 ? MyGameType.FourPlayer : null);
        }
    }

    private static List<string> SeatIds(GameClient device) =>
        [.. OnlineMatchDriver.Match(device)!.playerObjects.Select(s => s.id)];

    private static List<string> ByDisplayPosition(GameClient device)
    {
        // A panel is tied to its seat by being the same avatar object; Single throws if no seat or
        // several seats match.
        var match = OnlineMatchDriver.Match(device)!;
        return [.. match.Players.Select(panel => match.playerObjects.Single(s => s.AvatarObject == panel).id)];
    }

    private static List<string> Placings(GameClient device) =>
        [.. OnlineMatchDriver.Match(device)!.playersFinished.Select(s => s.id)];
}
