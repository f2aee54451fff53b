/*
 * Plays a whole shared-computer match in a real window, from the menu to the result and back. It
 * sets up two people and two computer seats, starts the table, and waits for the banner to name
 * the first person. Time is then sped up while the driver plays, and the test watches for the
 * second person's banner. Finally it checks the finishing order shown, the offer to play again,
 * and that the player's coins are what they were before the match.
 */
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Match;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby.PassAndPlay;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.PassAndPlay;

namespace Tamblor.Desktop.Tests.PassAndPlay;

/// <summary>
/// A table of four shared on one computer in a real window: two people and two computer seats chosen on the
/// table screen, the banner naming the person on turn, and the match clicked through to its result. The
/// screenshots of the table screen, the board with the banner and the result stay in artifacts/screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PassAndPlayWindowTests : IClassFixture<LocalServer>
{
    private const string Screen = "MenuCanvas/" + PassAndPlayScreenBuilder.RootName;

    private readonly LocalServer server;

    public PassAndPlayWindowTests(LocalServer server) => this.server = server;

    [WindowFact]
    public void Two_people_and_two_computers_share_a_four_seat_table_to_the_result()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.SignInAsGuest();
            // Kept for the end: a shared match must neither cost nor earn coins.
            var coins = driver.Run(() => GameManager.Instance.myPlayerData.GetCoins());
            session.Capture("pass-and-play-menu");

            driver.ClickPath("MenuCanvas/MenuEntries/PassAndPlayEntry");
            var table = driver.Run(() => driver.Game.FindPath(Screen)!.GetComponent<PassAndPlayTableController>()!);
            driver.Run(() =>
            {
                // Seats count from zero, so the two people sit at 0 and 2, across from the
                // computers at 1 and 3.
                table.NameFields[0].Text = "Anna";
                table.NameFields[2].Text = "Ben";
            });
            // Only seats 1 and 2 are clicked, yet seat 3 must come out as a computer too. The test
            // thus relies on the screen's starting choice, from which one click must leave seat 1
            // a computer and seat 2 a person.
            driver.ClickPath($"{Screen}/Seat1/Kind");
            driver.ClickPath($"{Screen}/Seat2/Kind");
            Assert.Equal([false, true, false, true], driver.Run(() => table.ChosenSeats().Select(seat => seat.Computer).ToArray()));
            session.Frames(20);
            session.Capture("pass-and-play-table");

            driver.ClickPath($"{Screen}/Play");
            driver.WaitFor(() => driver.Game.FindRoot(Game.Screens.Game.GameSceneBuilder.CanvasName)?.GetComponent<GameGUIController>() is { AllPlayersReady: true }, "the first turn", 600);
            var turns = driver.Run(() => driver.Match.passAndPlay!);
            driver.WaitFor(() => turns.Announced == "Anna's turn", "Anna's banner", 300);
            session.Frames(20);
            session.Capture("pass-and-play");

            // Sped up only now, after Anna's banner has been seen and captured at normal speed.
            driver.Run(() => driver.Game.Time.TimeScale = 8f);
            driver.ExtraStepsPerFrame = 30;
            var sawBen = false;
            // The callback only observes and returns false each time. It remembers Ben's banner
            // once seen, because the banner changes again with the turns; the match itself must
            // reach its result within the given limit.
            Assert.True(driver.PlayLocalPlayer(40_000, match =>
            {
                sawBen |= turns.Announced == "Ben's turn";
                return false;
            }), "The shared match did not reach its result window.");
            Assert.True(sawBen, "Ben's turn was never announced.");
            session.Frames(90);
            session.Capture("pass-and-play-result");

            driver.Run(() =>
            {
                var match = driver.Match;
                // All four seats must have a finishing place, and the window must list their names
                // in that same order.
                Assert.Equal(4, match.playersFinished.Count);
                var window = match.GameFinishWindow!.GetComponent<GameFinishWindowController>()!;
                Assert.Equal(match.playersFinished.Select(seat => seat.name), window.Names.Select(name => name.Content));
                Assert.True(turns.PlayAgain!.ActiveInHierarchy);
                Assert.Equal(coins, GameManager.Instance.myPlayerData.GetCoins());
            });
            driver.ClickPath("GameCanvas/GameFinishWindow/Window/Card/LeaveButton");
            driver.WaitFor(() => driver.Game.Scenes.ActiveScene == PlayFabManager.MenuScene, "the menu after leaving the result window", 300);
        });
    }
}
