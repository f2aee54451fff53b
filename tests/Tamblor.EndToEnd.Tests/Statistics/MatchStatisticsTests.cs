/*
 * Plays one match to its end, takes the finishing order from the game as the expected result, and
 * compares it with what the server stored and what the statistics page shows. The table steps,
 * such as SitAtOneTable and PlayAndCompare, come from OnlineTable through the static using.
 * StatisticsAsync asks the server directly and repeats until the match is recorded. Both devices
 * must leave the first match and be online again before they can sit down at the second table,
 * where one opens the other's card.
 */
using System.Net.Http.Json;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Match.Chat;
using Tamblor.Game.Profile;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Profile;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Statistics;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Statistics;

/// <summary>
/// Statistics from real matches: two game instances play a four-seat table with two computer seats to its result,
/// the server keeps every place as the result windows show it, and at the next table one player's card opens the
/// other's statistics.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class MatchStatisticsTests(ServerFixture servers)
{
    private const string Page = "GameCanvas/" + StatisticsPageBuilder.RootName;

    [Fact]
    public async Task The_server_keeps_the_places_of_a_match_with_computer_seats_and_the_card_shows_them_at_the_next_table()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var a = OnlinePlayer.SignedIn(server.BaseAddress);
        using var b = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [a, b];

        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, seconds: 40f, timeScale: BusyTableClock);
        PlayAndCompare(devices);
        // Seat ids in the order they finished, so the index plus one is the place: index 2 means
        // third.
        var order = a.Run(() => OnlineMatchDriver.Match(a)!.playersFinished.Select(seat => seat.id).ToList());
        // Both devices must agree, since the order from device a is used for both accounts below.
        Assert.Equal(order, b.Run(() => OnlineMatchDriver.Match(b)!.playersFinished.Select(seat => seat.id).ToList()));
        var placeOfB = order.IndexOf(b.PlayFabId) + 1;
        foreach (var device in devices)
        {
            // Player a's ticket is used for both accounts, so this also covers reading another
            // player's statistics.
            var stats = await StatisticsAsync(server.BaseAddress, a, device.PlayFabId);
            var place = order.IndexOf(device.PlayFabId) + 1;
            // First place gives (1, 1); any other place, say third, gives (1, 0).
            Assert.Equal((1, place == 1 ? 1 : 0), (stats.Games, stats.Wins));
            // The finishing time cannot be predicted, so it is copied from the answer, and the
            // comparison rests on the other fields.
            Assert.Equal(new MatchResultEntry(stats.LastResults[0].FinishedAt, "Classic", 4, place), Assert.Single(stats.LastResults));
        }

        foreach (var device in devices)
        {
            device.Run(() => OnlineMatchDriver.Match(device)!.LeaveGame(true));
            device.WaitForMenu(what: "the menu after the match");
            OnlinePlayer.WaitOnline(device);
        }
        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        WaitForStart(devices);
        // The seat is found by account id, because its index on this device says nothing certain
        // about who sits there.
        var avatar = a.Run(() => OnlineMatchDriver.Match(a)!.playerObjects.Single(seat => seat.id == b.PlayFabId).AvatarObject!.FindPath("Main/Avatar")!);
        a.Host.Tap(avatar);
        a.WaitUntil(() => Card(a).IsShown && Card(a).statisticsButton!.ActiveSelf, "the card of the other player");
        a.Host.Tap(a.Run(() => Card(a).statisticsButton!.FindPath("Face")!));
        var page = a.Run(() => a.Game.FindPath(Page)!.GetComponent<PlayerStatisticsController>()!);
        // Shown stays null until the statistics have arrived, so the values must not be read
        // before this.
        a.WaitUntil(() => page.Shown is not null, "the other player's statistics");

        // Still one game: the match now running has no result yet.
        Assert.Equal("1", a.Run(() => page.GamesValue!.Content));
        Assert.Equal(placeOfB == 1 ? "1" : "0", a.Run(() => page.WinsValue!.Content));
        Assert.Equal("Classic, 4 seats", a.Run(() => page.tableRows[0].Name.Content));
        // Destroyed rows can still be among the children, and they would break the check for a
        // single row.
        var rows = a.Run(() => a.Game.FindPath(Page + "/Card/Content/BelowTables/ListFrame/Viewport/Content")!.Children.Where(row => !row.IsDestroyed).ToList());
        Assert.Equal(PlayerStatisticsController.PlaceName(placeOfB), a.Run(() => Assert.Single(rows).FindPath("Place/Label")!.GetComponent<Text>()!.Content));
    }

    private static PlayerInfoController Card(GameClient device) =>
        OnlineMatchDriver.Match(device)!.PlayerInfoWindow!.GetComponent<PlayerInfoController>()!;

    // The server writes a match's results just after it ends.
    private static async Task<PlayerStatisticsResponse> StatisticsAsync(Uri server, GameClient reader, string accountId)
    {
        using var http = new HttpClient { BaseAddress = server };
        var until = Patience.Deadline(GameClient.Timeout);
        // Ends by returning the first answer that has a game in it, or by the failing assert once
        // the deadline has passed. At least one request is made in either case.
        while (true)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, StatisticsRoutes.For(accountId));
            request.Headers.Authorization = new(AccountRoutes.TicketScheme, ServerRecords.Ticket(reader));
            using var response = await http.SendAsync(request);
            var stats = (await response.Content.ReadFromJsonAsync(StatisticsJson.Default.PlayerStatisticsResponse))!;
            if (stats.Games > 0)
            {
                return stats;
            }
            Assert.True(DateTime.UtcNow < until, $"The server kept no match of {accountId}.");
            await Task.Delay(50);
        }
    }
}
