/*
 * Prepares a running tournament with the server's own commands, then drives the guest through
 * joining, the leaderboard and the payout form. The commands write to the data folder of the
 * embedded server, which is how the window comes to see the tournament. They must finish before
 * the session starts, and create must come before fill. Three screenshots are kept until the end
 * and compared in pairs, to show that each panel really changed the screen.
 */
using System.Globalization;
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Match;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine.UI;
using Tamblor.Game.Tournament;
using Tamblor.Server.Tournament;

namespace Tamblor.Desktop.Tests.Tournament;

/// <summary>
/// The tournament screens in a real window against the embedded server, with a tournament of twenty simulated
/// players: the screen after joining, the leaderboard and the payout window, kept in artifacts/screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TournamentWindowTests(LocalServer server) : IClassFixture<LocalServer>
{
    private const string Screen = "MenuCanvas/TournamentScreen";

    [WindowFact]
    public async Task The_tournament_screens_show_the_entry_the_standings_and_the_payout_form()
    {
        var now = DateTime.UtcNow;
        // Starting a minute in the past makes the tournament already open when the guest joins,
        // and the end two days ahead keeps it open throughout. An exit code of 0 means the command
        // succeeded.
        Assert.Equal(0, await TournamentCommands.RunAsync(["create", "--name", "Christmas Cup", "--start", Time(now.AddMinutes(-1)), "--end", Time(now.AddDays(2)), "--Server:DataFolder=" + server.DataFolder]));
        // Id 1 relies on the tournament just created being the first in this server's data folder.
        Assert.Equal(0, await TournamentCommands.RunAsync(["fill", "--id", "1", "--players", "20", "--Server:DataFolder=" + server.DataFolder]));

        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.SignInAsGuest();
            session.Capture("tournament-menu-entry");
            driver.ClickPath("MenuCanvas/MenuEntries/TournamentsEntry");
            driver.ClickPath(Screen + "/Body/Hero/Join");
            // The answer arrives from the server some frames after the click, so the text is
            // polled rather than read once.
            driver.WaitFor(() => Label(driver, Screen + "/Body/Hero/Status").StartsWith("You are in", StringComparison.Ordinal), "the entry's answer", 600);
            driver.ClickPath(Screen + "/Body/PlayMode/TournamentPlay");
            session.Frames(20);
            var registration = session.Capture("tournament-registration");

            driver.ClickPath(Screen + "/Body/Tiles/LeaderboardTile");
            // The wait ends only at exactly 18 rows, so a change to the number of players or to
            // the rows shown has to be matched here.
            driver.WaitFor(() => driver.Run(() => driver.Game.FindPath(Screen)!.GetComponent<TotalLeadership>()!.leader.Count == 18), "the leaderboard's rows", 600);
            session.Frames(20);
            var leaderboard = session.Capture("tournament-leaderboard");
            // The leaderboard lies over the screen, so it is closed before the payout tile is
            // clicked.
            driver.ClickPath(Screen + "/LeaderboardPanel/Card/Close");

            driver.ClickPath(Screen + "/Body/Tiles/PayoutTile");
            driver.Run(() =>
            {
                // The fields are filled directly instead of by typing, and the form is only
                // captured, never submitted.
                var payout = driver.Game.FindPath(Screen)!.GetComponent<Payout>()!;
                payout.number!.Text = "98765 43210";
                payout.amount!.Text = "150";
            });
            session.Frames(20);
            var payoutForm = session.Capture("tournament-payout");

            // The threshold of 1000 keeps a small change, such as one altered label, from passing
            // as an opened panel.
            Assert.True(registration.Differences(leaderboard, 0, 0, registration.Width - 1, registration.Height - 1) > 1000, "The leaderboard did not open over the screen.");
            Assert.True(leaderboard.Differences(payoutForm, 0, 0, leaderboard.Width - 1, leaderboard.Height - 1) > 1000, "The payout window did not replace the leaderboard.");
        });
    }

    /// <summary>
    /// A missing node or text gives an empty string instead of throwing, so it can be polled before
    /// the label exists.
    /// </summary>
    private static string Label(MatchWindowDriver driver, string path) =>
        driver.Run(() => driver.Game.FindPath(path)?.GetComponent<Text>()?.Content ?? "");

    /// <summary>
    /// The text carries no time zone, so callers must pass UTC; the invariant culture keeps the
    /// separators the same on any machine.
    /// </summary>
    private static string Time(DateTime utc) => utc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
