/*
 * Checks the statistics page in three states within one window: empty for a new guest, filled
 * after ten matches, and refused for an unknown account. PlayedMatches plays the matches over
 * connections of its own but with the guest's ticket, so the server books them on the account the
 * page asks about. The empty state has to be checked before the matches are played, and the page
 * may be opened again only once the server has recorded them all. The expected texts are worked
 * out from the table of matches, so changing a row there changes them too.
 */
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Match;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Statistics;
using Tamblor.Game.Profile;
using Tamblor.Game.Screens.Profile;

namespace Tamblor.Desktop.Tests.Profile;

/// <summary>The statistics page from the own card, in a real window, over results the server kept of real room matches.</summary>
[Collection(WindowCollection.Name)]
public sealed class StatisticsWindowTests(LocalServer server) : IClassFixture<LocalServer>
{
    private const string Page = "MenuCanvas/" + StatisticsPageBuilder.RootName;

    [WindowFact]
    public void The_own_cards_statistics_show_the_tables_the_chart_and_the_last_results_and_a_refusal_says_why()
    {
        (string Table, int Place, int Seats)[] matches =
        [
            ("ClassicTwoPlayer500", 2, 2), ("ClassicTwoPlayer500", 1, 2), ("ClassicFourPlayer1000", 3, 4), ("QuickTwoPlayer500", 1, 2),
            ("ClassicFourPlayer1000", 1, 4), ("Master", 1, 2), ("ClassicTwoPlayer500", 1, 2), ("ClassicFourPlayer1000", 4, 4),
            ("QuickTwoPlayer500", 2, 2), ("ClassicTwoPlayer500", 1, 2),
        ];
        string? ticket = null;
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.Run(() => StatisticsServices.Install(driver.Game, server.Address));
            driver.SignInAsGuest();
            // Taken from the signed-in window so that PlayedMatches can act as this same player.
            ticket = driver.Run(() => ((HttpAccountService)AccountServices.Current!).SessionTicket);

            // A player without matches: both the tables and the list of results say there is nothing yet.
            var page = driver.Run(() => GameInstance.Require().FindPath(Page)!.GetComponent<PlayerStatisticsController>()!);
            // Opened directly here; the way through the avatar and the own card is clicked later,
            // once there are results.
            driver.Run(() => page.Show(PlayFabManager.instance!.PlayFabId, "New player"));
            Assert.True(session.FramesUntil(() => page.Shown is not null, 600), "The empty statistics did not load.");
            session.Frames(20);
            session.Capture("statistics-empty");
            var noResults = driver.Run(() => GameInstance.Require().FindPath(Page + "/Card/Content/BelowTables/ListFrame/NoResults")!.GetComponent<Text>()!);
            Assert.True(driver.Run(() => noResults.GameObject.ActiveInHierarchy));
            Assert.Equal(PlayerStatisticsController.NoResultsText, driver.Run(() => noResults.Content));
            driver.Run(page.Hide);

            // Task.Run starts the asynchronous work away from this thread, so its continuations do
            // not wait for the thread that GetResult is blocking.
            Task.Run(async () =>
            {
                await using var played = new PlayedMatches(server.Address);
                // Matches are played one after another, which makes the order of the rows the
                // order of the results.
                foreach (var (table, place, seats) in matches)
                {
                    await played.PlayAsync(ticket!, table, place, seats);
                }
                // The results are written with some delay; opening the page sooner could show
                // fewer than ten games.
                await played.WaitForGamesAsync(ticket!, matches.Length);
            }).GetAwaiter().GetResult();

            driver.ClickPath("MenuCanvas/TopBar/AvatarFrame");
            session.Frames(20);
            session.Capture("statistics-own-card");
            driver.ClickPath("MenuCanvas/" + OwnCardBuilder.RootName + "/Card/StatisticsButton");
            // Shown may still hold the empty result of the first opening, so the wait asks for
            // games above zero and not merely for a value.
            Assert.True(session.FramesUntil(() => page.Shown is { Games: > 0 }, 600), "The statistics did not load.");
            session.Frames(20);
            session.Capture("statistics-page");

            string Text(string path) => driver.Run(() => GameInstance.Require().FindPath(Page + "/Card/Content/" + path)!.GetComponent<Text>()!.Content);
            // Six of the ten rows have place 1, which gives 6 wins and 60%.
            Assert.Equal(("10", "6", "60%", "4"), (Text("Figure0/Value"), Text("Figure1/Value"), Text("Figure2/Value"), Text("Figure3/Value")));
            Assert.Equal("Classic, 2 seats", Text("Table0/Name"));
            // ClassicTwoPlayer500 occurs four times with places 2, 1, 1 and 1: three wins out of
            // four, 75%.
            Assert.Equal("4 games  ·  3 wins  ·  75%", Text("Table0/Figures"));
            // The matches use four different table keys, which fill Table0 to Table3 and leave the
            // fifth row switched off.
            Assert.False(driver.Run(() => GameInstance.Require().FindPath(Page + "/Card/Content/Table4")!.ActiveSelf));
            var list = driver.Run(() => GameInstance.Require().FindPath(Page + "/Card/Content/BelowTables/ListFrame/Viewport/Content")!.Children.Where(c => !c.IsDestroyed).ToList());
            Assert.Equal(10, list.Count);
            Assert.False(driver.Run(() => noResults.GameObject.ActiveSelf));
            // The newest result comes first: the last match was won, whereas the first one ended
            // in place 2 and would show here if the order were reversed.
            Assert.Equal("1st", driver.Run(() => list[0].FindPath("Place/Label")!.GetComponent<Text>()!.Content));
            // Bars are counted by name, so other children of the plot do not disturb the number.
            Assert.Equal(10, driver.Run(() => GameInstance.Require().FindPath(Page + "/Card/Content/BelowTables/Chart/Plot")!.Children.Count(c => c.Name.StartsWith("Bar", StringComparison.Ordinal))));

            // An account the server does not know: the page says so in place of the figures.
            driver.Run(() => page.Show("0000000000000000", "Nobody"));
            // A refusal brings no figures to wait for, so the end of loading is the signal
            // instead.
            Assert.True(session.FramesUntil(() => !page.IsLoading, 600), "The refused statistics kept loading.");
            session.Frames(10);
            session.Capture("statistics-failed");
            Assert.Equal("Could not load the statistics. No player has this account id.", driver.Run(() => page.failure!.Content));
            Assert.False(driver.Run(() => page.content!.ActiveSelf));
            driver.ClickPath(Page + "/Card/RetryButton");
            Assert.True(session.FramesUntil(() => driver.Run(() => page.failure!.GameObject.ActiveSelf), 600), "Trying again did not answer.");
            // The retry must keep the player it was asked about, including the name given to Show.
            Assert.Equal("Nobody", driver.Run(() => page.title!.Content));
        });
    }
}
