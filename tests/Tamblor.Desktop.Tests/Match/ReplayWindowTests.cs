/*
 * Plays a two-seat Quick match to its end, starts its replay from the result window and checks
 * that the replay ends the same. Outcome turns the board into text, taken once after the match and
 * once after the replay, and the two are compared. Replay finds the OnlookerBoard on the canvas
 * and returns null while there is none, which the wait for the replay's board relies on.
 */
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Onlooking;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>
/// A match against the computer played in the window and then again from its result window's "Replay", at 4×,
/// on a board without a seat. The replay's screenshot stays in artifacts/screenshots as replay-4x.png.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayWindowTests : IClassFixture<LocalServer>
{
    private const string ResultCard = "GameCanvas/GameFinishWindow/Window/Card/";

    private readonly LocalServer server;

    public ReplayWindowTests(LocalServer server) => this.server = server;

    [WindowFact]
    public void A_computer_match_played_again_from_its_result_window_at_four_times_ends_as_it_did()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.SignInAsGuest();
            driver.OpenComputerMatch(2, "Quick", raises: 0);
            driver.Run(() => driver.Game.Time.TimeScale = 8f);
            driver.ExtraStepsPerFrame = 30;
            Assert.True(driver.PlayLocalPlayer(40_000), "The match did not reach its result window.");
            // Must be read before the Replay button is clicked, since driver.Match looks up
            // whichever board is open at that moment.
            var (placings, squares) = driver.Run(() => Outcome(driver.Match));
            var orientation = driver.Run(() => driver.Match.boardOrientation);
            driver.ExtraStepsPerFrame = 0;
            session.Frames(30);
            session.Capture("replay-offer");

            driver.ClickPath(ResultCard + OnlookerBarBuilder.ReplayButtonName);
            // The check on Replay comes first: driver.Match throws while no board is open, whereas
            // Replay just gives null.
            driver.WaitFor(() => Replay(driver) is { Watched: not null } && driver.Match.AllPlayersReady, "the replay's board", 600);
            driver.ClickPath($"GameCanvas/{OnlookerBarBuilder.BarName}/Speed4");
            Assert.Equal(4f, driver.Run(() => Replay(driver)!.Speed));
            Assert.Equal(orientation, driver.Run(() => driver.Match.boardOrientation));
            driver.ExtraStepsPerFrame = 10;
            // The match has two seats, so a count of 2 means both have a pawn at position 4 or
            // beyond.
            driver.WaitFor(() => driver.Match.playerObjects.Count(seat => seat.pawns.Any(p => p.GetComponent<LudoPawnController>()!.currentPosition >= 4)) >= 2, "pawns out on both sides", 20_000);
            driver.ExtraStepsPerFrame = 0;
            session.Frames(2);
            session.Capture("replay-4x");

            driver.ClickPath($"GameCanvas/{OnlookerBarBuilder.BarName}/Speed16");
            driver.ExtraStepsPerFrame = 30;
            driver.WaitFor(() => driver.Match.FinishWindowActive, "the replay's result window", 40_000);
            driver.ExtraStepsPerFrame = 0;
            // Tuples of strings compare by content, so one pawn on another square or two seats
            // swapped in the placings fails here.
            Assert.Equal((placings, squares), driver.Run(() => Outcome(driver.Match)));
            session.Frames(60);
            Assert.True(driver.Run(() => driver.Game.FindPath(ResultCard + OnlookerBarBuilder.WatchAgainName)!.ActiveInHierarchy));
            session.Capture("replay-result");
            Assert.Equal(GameFinishWindowController.ReplayTitle, driver.Run(() => driver.Match.GameFinishWindow!.GetComponent<GameFinishWindowController>()!.Title!.Content));
        });
    }

    private static OnlookerBoard? Replay(MatchWindowDriver driver) =>
        driver.Run(() => driver.Game.FindRoot(GameSceneBuilder.CanvasName)?.GetComponent<OnlookerBoard>());

    /// <summary>
    /// For seats a and b with b first, Placings is "b,a" and Squares reads like "a 3,0,7,1 | b
    /// 9,9,2,5", in seat order and not in placing order.
    /// </summary>
    private static (string Placings, string Squares) Outcome(GameGUIController match) =>
        (string.Join(",", match.playersFinished.Select(seat => seat.id)),
         string.Join(" | ", match.playerObjects.Select(seat => seat.id + " " + string.Join(",", seat.pawns.Select(p => p.GetComponent<LudoPawnController>()!.currentPosition)))));
}
