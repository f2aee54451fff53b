/*
 * Plays a two-player online match to its result on two clients, then replays it on each and
 * requires the replay to end as the live match did. The first client starts its replay from the
 * result window, while the second goes back to the menu and picks the match from the list the
 * server fills. Outcome reduces a finished match to two strings, and PlayReplay runs a replay to
 * its result window and compares that pair with the one taken from the live match.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Game.Account;
using Tamblor.Game.Match;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Onlooking;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Watching;

/// <summary>An online match played again: from its result window, and from the menu's "Recent matches" the server fills.</summary>
[Collection(ServerCollection.Name)]
public sealed class OnlineReplayTests(ServerFixture servers)
{
    private const string ResultCard = "GameCanvas/GameFinishWindow/Window/Card/";

    [Fact]
    public async Task An_online_match_replayed_from_the_result_window_and_from_recent_matches_ends_as_it_did()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];
        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        new OnlineMatchDriver(devices).PlayToResult(600f);
        // Read before either client leaves its board, as this is the reference for both replays.
        // The two clients must agree on it first.
        var outcome = Outcome(first);
        Assert.Equal(outcome, Outcome(second));

        first.Tap(ResultCard + OnlookerBarBuilder.ReplayButtonName);
        PlayReplay(first, outcome);
        Assert.False(first.Run(() => PlayFabManager.instance!.GameObject.GetComponent<Game.Lobby.RoomMatchmaker>()!.Multiplayer!.InRoom));

        second.Tap(ResultCard + "LeaveButton");
        second.WaitForMenu(what: "the menu after the match");
        second.Tap("MenuCanvas/MenuEntries/RecentMatchesEntry");
        var recent = second.Run(() => second.Game.FindRoot("MenuCanvas")!.GetComponentInChildren<RecentMatches>()!);
        // The server writes finished matches in batches: the list is asked again until the match is in it.
        second.WaitUntil(() =>
        {
            // An empty list is asked for again only once the loading sign is down, so polling does
            // not start a second request over one still running.
            if (recent.Listed.Count == 0 && !recent.Loading!.ActiveSelf)
            {
                recent.Open();
            }
            return recent.Listed.Count > 0;
        }, "the online match in the list");
        Assert.Equal(string.Empty, second.Run(() => recent.Note!.Content));
        Assert.Equal(2, second.Run(() => recent.Listed[0].Players.Count));
        second.Tap("MenuCanvas/RecentMatches/Card/Viewport/Content/Match0/" + RecentMatches.ReplayChild);
        PlayReplay(second, outcome);
    }

    private static void PlayReplay(GameClient device, (string, string) outcome)
    {
        device.WaitUntil(() => Board(device) is { Watched: not null }, "the replay's board");
        // The last entry of Speeds is chosen by length, so the index stays valid if the list grows
        // or shrinks.
        device.Run(() => Board(device)!.SetSpeed(OnlookerBoard.Speeds.Length - 1));
        device.WaitUntil(() => OnlineMatchDriver.Match(device)?.FinishWindowActive == true, "the replay's result window", seconds: 180f);
        Assert.Equal(outcome, Outcome(device));
    }

    /// <summary>
    /// Gives null while the game canvas does not exist yet, which lets PlayReplay poll it during
    /// the scene change.
    /// </summary>
    private static OnlookerBoard? Board(GameClient device) =>
        device.Game.FindRoot(GameSceneBuilder.CanvasName)?.GetComponent<OnlookerBoard>();

    /// <summary>
    /// Joins the ids in the order of playersFinished, so ids 2 and then 0 give "2,0", and pairs
    /// them with the driver's text of the board. Tuples compare by value, so one Assert.Equal
    /// checks both.
    /// </summary>
    private static (string Placings, string Board) Outcome(GameClient device) => device.Run(() =>
    {
        var match = OnlineMatchDriver.Match(device)!;
        return (string.Join(",", match.playersFinished.Select(seat => seat.id)), OnlineMatchDriver.Board(match));
    });
}
