/*
 * Plays two matches against the computer from the guest sign-in to the result window, all through
 * MatchWindowDriver. Each test opens a table, checks its prizes, has Speed hasten the game, stops
 * at MidMatch for a screenshot and then plays the same board to the end. Progress and AtHome count
 * pawns by board position, for MidMatch and for AssertPlacings, which checks the finishing order
 * against the pawns and the names shown. The four-seat test first plays at normal pace and later
 * resizes the window.
 */
using System.Numerics;
using Raylib_cs;
using Tamblor.Desktop.Diagnostics;
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Game.Account;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>
/// Whole matches against the computer in a real window: a guest signs in against the server, opens a two-seat
/// and a four-seat match and plays them to the result window by clicking the dice and the pawns. The screenshots
/// of the menu, the board in mid-match and the result window stay in artifacts/screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ComputerMatchWindowTests : IClassFixture<LocalServer>
{
    private readonly LocalServer server;

    public ComputerMatchWindowTests(LocalServer server) => this.server = server;

    [WindowFact]
    public void A_guest_plays_a_two_seat_Classic_match_against_the_computer_to_the_result_window()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.SignInAsGuest();
            session.Capture("match-menu");

            driver.OpenComputerMatch(2, "Classic", raises: 0);
            // With the fee not raised, first place takes 1000 and second nothing; the four-seat
            // table below, raised once, pays 6000 and 2000.
            Assert.Equal((1000, 0), driver.Run(() => (driver.Match.firstPlacePrize, driver.Match.secondPlacePrize)));
            Speed(driver, 8f, 30);
            Assert.True(driver.PlayLocalPlayer(20_000, MidMatch), "The match never reached its middle.");
            session.Frames(2);
            session.Capture("match-board-two-seats");

            // Picks up the same match where the stop left it, with a fresh budget. The budget
            // counts loop passes, and a pass that clicks runs no extra steps.
            Assert.True(driver.PlayLocalPlayer(40_000), "The two-seat match did not reach its result window.");
            session.Frames(90);
            session.Capture("match-result-two-seats");
            AssertPlacings(driver, 2, MyGameMode.Classic);

            driver.ClickPath("GameCanvas/GameFinishWindow/Window/Card/LeaveButton");
            driver.WaitFor(() => driver.Game.Scenes.ActiveScene == PlayFabManager.MenuScene, "the menu after leaving the result window", 300);
            // The fallback of 1 differs from the expected 2, so a missing key fails the check.
            Assert.Equal(2, driver.Run(() => driver.Game.Preferences.GetInt(GameGUIController.GamesPlayedKey, 1)));
        });
    }

    [WindowFact]
    public void A_guest_plays_a_four_seat_Quick_match_against_the_computer_in_a_resized_window()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address);
            driver.SignInAsGuest();
            driver.OpenComputerMatch(4, "Quick", raises: 1);
            Assert.Equal((6000, 2000), driver.Run(() => (driver.Match.firstPlacePrize, driver.Match.secondPlacePrize)));

            // The first fifteen seconds at the real pace, with the frame timings kept beside the screenshots.
            session.Host.Stats = new FrameStats();
            // At 60 frames a second, 900 passes make about fifteen seconds. This has to come
            // before Speed, while no extra steps run; false means the result window has not
            // opened.
            Assert.False(driver.PlayLocalPlayer(900), "A four-seat match ended within its first fifteen seconds.");
            File.WriteAllText(Path.Combine(ArtifactFolders.Screenshots, "match-four-seats-frame-stats.txt"), session.Host.Stats.Report(session.Host.WindowWidth, session.Host.WindowHeight));
            session.Host.Stats = null;

            Speed(driver, 8f, 30);
            Assert.True(driver.PlayLocalPlayer(20_000, MidMatch), "The match never reached its middle.");
            session.Frames(2);
            session.Capture("match-board-four-seats");

            Raylib.SetWindowSize(760, 900);
            session.Frames(10);
            Assert.True(driver.PlayLocalPlayer(40_000), "The four-seat match did not reach its result window after the resize.");
            session.Frames(90);
            session.Capture("match-result-four-seats");
            AssertPlacings(driver, 4, MyGameMode.Quick);
        });
    }

    /// <summary>
    /// Extra steps run only in those passes of PlayLocalPlayer that click nothing. At scale 8, 30
    /// steps of 1/60 s advance the game clock by about 4 seconds in such a pass.
    /// </summary>
    private static void Speed(MatchWindowDriver driver, float timeScale, int extraSteps)
    {
        driver.Run(() => driver.Game.Time.TimeScale = timeScale);
        driver.ExtraStepsPerFrame = extraSteps;
    }

    // Some pawn of the local player and of another seat out on the track.
    private static bool MidMatch(GameGUIController match)
    {
        var me = match.playerObjects[match.myIndex];
        // Takes two pawns on the local seat and two on one other seat; opponents with one pawn out
        // each do not add up.
        return Progress(me) >= 2 && match.playerObjects.Any(seat => seat != me && Progress(seat) >= 2);
    }

    private static int Progress(PlayerObject seat) => seat.pawns.Count(p => p.GetComponent<LudoPawnController>()!.currentPosition >= 8);

    private static int AtHome(PlayerObject seat) =>
        seat.pawns.Count(p => p.GetComponent<LudoPawnController>()!.currentPosition == LudoGameController.HomeIndex);

    private static void AssertPlacings(MatchWindowDriver driver, int seats, MyGameMode mode)
    {
        driver.Run(() =>
        {
            var match = driver.Match;
            var needed = mode == MyGameMode.Quick ? 1 : 4;
            var placed = match.playersFinished;
            Assert.Equal(seats, placed.Count);
            Assert.Equal(seats, placed.Distinct().Count());
            // Stops before the last seat, which is listed in playersFinished without having
            // finished: with four seats, places 0 to 2 are checked here and the last one just
            // below.
            for (var place = 0; place < seats - 1; place++)
            {
                Assert.True(AtHome(placed[place]) >= needed, $"Place {place + 1} went to {placed[place].name}, who has {AtHome(placed[place])} pawns home.");
            }
            Assert.True(AtHome(placed[^1]) < needed, "The seat placed last had finished already.");
            var window = match.GameFinishWindow!.GetComponent<GameFinishWindowController>()!;
            Assert.True(window.Window!.ActiveInHierarchy);
            // Take drops any name labels beyond the seats in play; the names must also stand in
            // placing order.
            Assert.Equal(placed.Select(p => p.name), window.Names.Take(seats).Select(n => n.Content));
        });
    }
}
