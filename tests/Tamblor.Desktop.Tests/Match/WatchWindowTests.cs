/*
 * Checks that a window can follow a friend's running match without holding a seat. The window and
 * two windowless players run against one local server, and the local function Pump moves them
 * together: it steps both players, then draws one window frame, until a condition holds. The
 * stages build on each other: everybody signs in, the window befriends the first player, the two
 * players meet in a room and start, and only then does the window begin to watch. At the end the
 * window leaves while the match goes on, and both sides must notice.
 */
using Tamblor.Desktop.Hosting;
using Tamblor.Desktop.Tests.Window;
using Tamblor.Engine.UI;
using Tamblor.Game.Lobby;
using Tamblor.Game.Platform;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Onlooking;

namespace Tamblor.Desktop.Tests.Match;

/// <summary>
/// The window watches a friend's online match, which two games without windows play at one two-seat table. The
/// watched board's screenshot stays in artifacts/screenshots as watch.png.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WatchWindowTests : IClassFixture<LocalServer>
{
    /// <summary>
    /// Given to both players as their time scale and to the watching board as its live speed, so
    /// the board plays moves back at the pace at which they are made.
    /// </summary>
    private const float PlayersClock = 6f;

    private static readonly TimeSpan ServerPatience = TimeSpan.FromSeconds(60);

    private readonly LocalServer server;

    public WatchWindowTests(LocalServer server) => this.server = server;

    [WindowFact]
    public void The_window_watches_a_friends_running_match_live_on_a_board_without_a_seat()
    {
        WindowSession.Run(new WindowSettings(), session =>
        {
            var driver = new MatchWindowDriver(session, server.Address, online: true);
            driver.SignInAsGuest();
            driver.WaitOnline();
            using var first = HeadlessOnlinePlayer.Start(server.Address);
            using var second = HeadlessOnlinePlayer.Start(server.Address);
            HeadlessOnlinePlayer[] players = [first, second];
            // Frames count the game's time, not the server's: a starved server may need more of them, so a wait also
            // has a wall-clock minimum before it counts as stuck.
            void Pump(Func<bool> done, int frames, string what)
            {
                var started = System.Diagnostics.Stopwatch.StartNew();
                for (var frame = 0; !done(); frame++)
                {
                    // Fails only when the frame budget and the wall-clock minimum are both used
                    // up. With 300 frames, a run that has drawn them all after 5 s keeps pumping
                    // until 60 s, and a slow one that passes 60 s at frame 200 may still go on to
                    // frame 300.
                    Assert.True(frame < frames || started.Elapsed < ServerPatience, $"The window and its peers did not reach {what} within {frames} frames and {ServerPatience.TotalSeconds:0} s.");
                    foreach (var player in players)
                    {
                        player.Step();
                    }
                    session.Frames(1);
                }
            }

            foreach (var player in players)
            {
                // The tap itself is the condition: it is tried again before each frame until it
                // reports success. Both players are stepped meanwhile, whichever of them is being
                // signed in.
                Pump(() => player.TapWhenShown(MatchWindowDriver.GuestButton), 600, "a peer's login screen");
            }
            Pump(() => players.All(p => p.IsOnline), 1200, "both peers online");
            var watcherId = driver.Run(() => Game.Account.PlayFabManager.instance!.PlayFabId);
            var firstId = first.Id;
            var befriended = 0;
            // The friendship is requested from both sides, each in its own game. Each success adds
            // one to the shared counter, so 2 means that both requests went through; an error
            // fails the test.
            first.Host.Run(() => AccountServices.Current!.AddFriend(watcherId, () => befriended++, e => Assert.Fail(e.ToString())));
            driver.Run(() => AccountServices.Current!.AddFriend(firstId, () => befriended++, e => Assert.Fail(e.ToString())));
            Pump(() => befriended == 2, 600, "the friendship");

            Pump(() => first.TapWhenShown(HeadlessOnlinePlayer.TwoPlayerButton), 300, "the first peer's menu");
            Pump(() => first.TapWhenShown(HeadlessOnlinePlayer.TablePlay), 300, "the first peer's table screen");
            Pump(() => first.Rooms.InRoom, 600, "the first peer's room");
            var room = first.Host.Run(() => first.Rooms.CurrentRoom!.Name);
            // The second player must see the room in its lobby list before it presses Play, so
            // that there is a room to join and both end up at the same table.
            Pump(() => second.Host.Run(() => Game.Account.PlayFabManager.instance!.cachedRoomList.ContainsKey(room)), 600, "the room in the second peer's lobby");
            Pump(() => second.TapWhenShown(HeadlessOnlinePlayer.TwoPlayerButton), 300, "the second peer's menu");
            Pump(() => second.TapWhenShown(HeadlessOnlinePlayer.TablePlay), 300, "the second peer's table screen");
            Pump(() => players.All(p => p.Match is { AllPlayersReady: true }), 1800, "the match's first turn");
            foreach (var player in players)
            {
                // Faster time and automatic play are switched on only after both players report
                // the match ready, so the sign-in and lobby steps above run at normal speed.
                player.Host.Run(() => player.Game.Time.TimeScale = PlayersClock);
                player.Playing = true;
            }
            // A position of zero or more counts as out on the board. Waiting for one such pawn per
            // seat gives the watcher a match already under way to catch up with.
            Pump(() => players.All(p => p.Match!.playerObjects.All(seat => seat.pawns.Any(pawn => pawn.GetComponent<Game.Rules.LudoPawnController>()!.currentPosition >= 0))), 6000, "a pawn of each seat out");

            string? refused = null;
            driver.Run(() => FriendWatch.Start(driver.Game, firstId, "Friend", reason => refused = reason));
            // A refusal ends the wait as well, so the next assertion shows its reason at once
            // instead of the wait running into its limit.
            Pump(() => refused is not null || Watching(driver) is { CaughtUp: true }, 3000, "the watcher caught up");
            Assert.Null(refused);
            driver.Run(() => Watching(driver)!.LiveSpeed = PlayersClock);
            // The count is read in the first player's game, not in the window, so this proves that
            // news of the watcher reached the table.
            Pump(() => first.Host.Run(() => first.Rooms.Watchers) == 1, 600, "the players told of the watcher");
            Assert.True(first.Host.Run(() => first.Game.FindPath($"GameCanvas/{OnlookerBarBuilder.WatchersName}")!.ActiveSelf));
            Assert.Equal(WatchersBadge.Describe(1), first.Host.Run(() => first.Game.FindPath($"GameCanvas/{OnlookerBarBuilder.WatchersName}/Count")!.GetComponent<Text>()!.Content));
            // Looks at the window's own board, which shows that moves arrive there. One seat with
            // two pawns out is enough; the other seats may have fewer.
            Pump(() => driver.Run(() => driver.Match.playerObjects.Any(seat => seat.pawns.Count(pawn => pawn.GetComponent<Game.Rules.LudoPawnController>()!.currentPosition >= 0) >= 2)), 6000, "more pawns out on the watched board");
            session.Frames(2);
            session.Capture("watch");
            Assert.True(driver.Run(() => driver.Game.FindPath($"GameCanvas/{OnlookerBarBuilder.ChipName}")!.ActiveSelf));
            Assert.False(driver.Run(() => driver.Game.FindPath($"GameCanvas/{OnlookerBarBuilder.BarName}")!.ActiveSelf));

            driver.ClickPath("GameCanvas/LeaveButton");
            Pump(() => driver.Run(() => driver.Game.Scenes.ActiveScene == Game.Account.PlayFabManager.MenuScene), 600, "the watcher's menu");
            // The players are still being stepped after the window is back in its menu, so their
            // count can fall from 1 to 0 and the badge can hide.
            Pump(() => first.Host.Run(() => first.Rooms.Watchers) == 0, 600, "the players told the watcher left");
            Assert.False(first.Host.Run(() => first.Game.FindPath($"GameCanvas/{OnlookerBarBuilder.WatchersName}")!.ActiveSelf));
            Assert.False(driver.Run(() => Game.Account.PlayFabManager.instance!.GameObject.GetComponent<RoomMatchmaker>()!.Multiplayer!.IsWatching));
        });
    }

    /// <summary>
    /// Gives null while the game canvas is missing, while it has no onlooker board, or while that
    /// board watches nothing. Callers can therefore poll it from the moment watching is requested.
    /// </summary>
    private static OnlookerBoard? Watching(MatchWindowDriver driver) =>
        driver.Run(() => driver.Game.FindRoot(GameSceneBuilder.CanvasName)?.GetComponent<OnlookerBoard>() is { Watched: not null } board ? board : null);
}
