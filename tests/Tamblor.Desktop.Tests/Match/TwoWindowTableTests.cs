using System.Numerics;
using System.Text.RegularExpressions;
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Game;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>
/// Two desktop windows side by side on the test display: this process's window, and a second process of the real
/// app clicked with the X pointer. Both sign in as guests, pick the two-seat kind and press Play, and meet at one
/// table on the server. The test's window and the whole screen, on the login, table and board screens, stay in artifacts/screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TwoWindowTableTests : IClassFixture<LocalServer>
{
    private static readonly WindowPosition TestWindowCorner = new(0, 0);
    private static readonly WindowPosition SecondWindowCorner = new(560, 0);
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(45);
    private static readonly TimeSpan Reaction = TimeSpan.FromSeconds(30);

    // A button and what is around it, compared in both windows before the second one is tapped there.
    private static readonly Vector2 AroundButton = new(700f, 300f);
    private static readonly Vector2 AroundTopBar = new(1040f, 150f);

    private static readonly Regex GuestSignIn = new(@"Guest sign-in as (?<id>[^\s(]+)");
    private static readonly Regex MenuScene = new(@"\bScene MenuScene\b");
    private static readonly Regex RoomSearch = new(@"(Creating a room of table (?<table>\S+?)\.|Joining room (?<room>\S+) of table (?<table>\S+?)\.)$");
    private static readonly Regex JoinedRoom = new(@"Joined room (?<room>\S+) with");
    private static readonly Regex BoardScene = new(@"\bScene " + BoardSceneLoader.GameSceneName + @"\b");

    private readonly LocalServer server;

    public TwoWindowTableTests(LocalServer server) => this.server = server;

    [WindowFact]
    public void Two_desktop_windows_sign_in_as_guests_and_meet_at_one_two_seat_table()
    {
        using var app = DesktopAppProcess.Start(server.Address, SecondWindowCorner);
        WindowSession.Run(new WindowSettings { Title = "Tamblor (test window)", Position = TestWindowCorner }, session =>
        {
            var driver = new MatchWindowDriver(session, server.Address, online: true);
            var second = new SecondWindowPlayer(app, session);
            try
            {
                // The window opens centred and moves to its corner a moment later.
                var window = second.WaitForWindow(StartUp);
                second.WaitUntil(() => window.Geometry().Corner == SecondWindowCorner, Reaction, $"second window at {SecondWindowCorner}");

                var guest = driver.PositionOf(MatchWindowDriver.GuestButton);
                second.WaitUntilAlike(guest, AroundButton, StartUp, "two-windows-login", "the login screen");
                second.Window.Click(guest);
                var otherId = second.WaitForLine(GuestSignIn, Reaction, "guest sign-in in the second window").Groups["id"].Value;
                driver.SignInAsGuest();
                driver.WaitOnline();
                var myId = driver.Run(() => PlayFabManager.instance!.PlayFabId);
                Assert.NotEqual(myId, otherId);

                // The second player opens the table first; this window waits on the table screen, its Play point in hand.
                var twoSeats = driver.PositionOf(MatchWindowDriver.TwoPlayerButton);
                driver.ClickPath(MatchWindowDriver.TwoPlayerButton);
                var play = driver.PositionOf(MatchWindowDriver.TablePlay);

                second.WaitForLine(MenuScene, Reaction, "menu in the second window");
                second.Pause(TimeSpan.FromSeconds(1));
                second.Window.Click(twoSeats);
                second.WaitUntilAlike(play, AroundButton, Reaction, "two-windows-table", "the table screen");
                var search = second.TapUntil(play, RoomSearch, 3, "room search after Play");
                var table = search.Groups["table"].Value;
                Assert.Equal(driver.Run(() => "Classic" + nameof(MyGameType.TwoPlayer) + GameManager.Instance.payoutCoins), table);
                var room = second.WaitForLine(JoinedRoom, Reaction, "room in the second window").Groups["room"].Value;
                second.Pause(TimeSpan.FromSeconds(1));
                XTool.CaptureScreen("two-windows-matchmaking-screen");

                second.WaitUntil(() => driver.Run(() => PlayFabManager.instance!.cachedRoomList.ContainsKey(room)), Reaction, "second player's room in this window's lobby list");
                driver.ClickPath(MatchWindowDriver.TablePlay);

                second.WaitUntil(() => driver.Run(() => driver.Game.FindRoot(GameSceneBuilder.CanvasName)?.GetComponent<GameGUIController>() is { AllPlayersReady: true }),
                    Reaction, "started match in this window");
                second.WaitForLine(BoardScene, Reaction, "board in the second window");

                Assert.Equal(room, driver.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name));
                Assert.Equal(otherId, driver.Run(() => GameManager.Instance.opponentsIDs[0]));
                Assert.Equal(new[] { myId, otherId }.Order(), driver.Run(() => driver.Match.playerObjects.Select(seat => seat.id).Order().ToArray()));

                // Each device draws its own board orientation and colours; the bar above the board is the same in both.
                var topBar = driver.PositionOf(GameSceneBuilder.CanvasName + "/TopBar");
                second.WaitUntilAlike(topBar, AroundTopBar, Reaction, "two-windows-board", "the board screen");

                // With another person at the table the voice switches show; a tap on each strikes its icon through.
                Assert.True(driver.Run(() => driver.Match.micToggle!.GameObject.ActiveInHierarchy && driver.Match.soundToggle!.GameObject.ActiveInHierarchy));
                driver.ClickPath(GameSceneBuilder.CanvasName + "/MicToggle");
                driver.ClickPath(GameSceneBuilder.CanvasName + "/SpeakerToggle");
                Assert.Equal((false, false, 0), driver.Run(() => (driver.Match.micToggle!.IsOn, driver.Match.soundToggle!.IsOn, driver.Match.mRtcEngine!.PlaybackVolume)));
                session.Capture("two-windows-board-voice-off");
            }
            catch (Exception ex) when (ex is not Xunit.Sdk.XunitException)
            {
                throw new InvalidOperationException($"{ex.Message}{Environment.NewLine}{second.Tail()}", ex);
            }
            finally
            {
                driver.Run(() => RealtimeConnections.Current?.Disconnect());
                XTool.ParkPointer();
            }
        });
    }
}
