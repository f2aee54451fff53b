/*
 * Checks what becomes of a seat whose player drops out of a running match: taken back after an
 * absence, lost when its time runs out, or given up by declining. Each test seats its devices at
 * one table, plays some turns through an OnlineMatchDriver, breaks a connection and keeps the
 * driver going while the computer plays the empty seat. The driver must keep stepping the dropped
 * device too, since that is how it gets back to the menu and shows its offer. A device is passed
 * to Forget before its connection is cut, so that its record ends while its board is still
 * current.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Menu;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Online;

[Collection(ServerCollection.Name)]
public sealed class ReturnToMatchTests(ServerFixture servers)
{
    private const string Dialog = "MenuCanvas/" + ReturnToMatchDialogBuilder.RootName + "/Window";
    private const string BackToMatch = Dialog + "/Card/" + ReturnToMatchDialogBuilder.BackName;
    private const string Decline = Dialog + "/Card/" + ReturnToMatchDialogBuilder.DeclineName;
    private const string Message = Dialog + "/Card/Message";
    /// <summary>
    /// Slows the match while someone is away: 20 real seconds make about 40 seconds of game time at
    /// this scale, against 400 at BusyTableClock, which leaves turns to play after the return.
    /// </summary>
    private const float AbsenceClock = 2f;
    /// <summary>
    /// Real time, compared with DateTime.UtcNow, so a device's TimeScale does not shorten it.
    /// </summary>
    private static readonly TimeSpan Absence = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Runs in phases, each with a new driver because a driver's set of devices is fixed and its
    /// records should cover one stretch: all three play, two carry on during the absences, the
    /// restarted game rejoins, and all three play to the end.
    /// </summary>
    [Fact]
    public async Task A_player_whose_connection_drops_and_one_whose_game_is_killed_come_back_20_s_later_to_the_boards_the_others_play()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        // Shared by the killed game and the restarted one, which is how the second start finds the
        // same account and the remembered match.
        var folder = Directory.CreateTempSubdirectory("tamblor-e2e-killed-").FullName;
        try
        {
            using var stayer = OnlinePlayer.SignedIn(server.BaseAddress);
            using var cut = OnlinePlayer.SignedIn(server.BaseAddress);
            // Not declared with using, because KillAsync disposes this instance in the middle of
            // the test.
            var killed = OnlinePlayer.Start(server.BaseAddress, folder);
            killed.SignInAsGuest();
            OnlinePlayer.WaitOnline(killed);
            GameClient[] devices = [stayer, cut, killed];
            SitAtOneTable(devices, FourPlayerButton);
            WaitForBoards(devices, seconds: 40f, timeScale: BusyTableClock);
            WaitForStart(devices);
            // Keyed by account id, not by device: the killed player comes back as a different
            // GameClient with the same id.
            var seat = devices.ToDictionary(d => d.PlayFabId, d => d.Run(() => OnlineMatchDriver.Match(d)!.myIndex));
            var killedId = killed.PlayFabId;

            var before = new OnlineMatchDriver(devices);
            before.PlayTurns(5, 60f);
            before.Forget(cut);
            cut.Run(() => PlayFabManager.instance!.Multiplayer!.Disconnect());
            var cutAt = DateTime.UtcNow;
            SetClocks([stayer, cut, killed], AbsenceClock);
            // The cut device's turn count stands still after Forget. PlayTurns still counts it as
            // done once its match is gone, because a missing match gives null, and null is not
            // false.
            before.PlayTurns(2, 60f);
            before.Forget(killed);
            before.Freeze(killed);
            await KillAsync(killed);
            var killedAt = DateTime.UtcNow;

            // The others play both seats with the computer's moves meanwhile.
            var absent = new OnlineMatchDriver([stayer, cut]);
            // Both absent seats must be in the computer's hands before any return, or the test
            // would not show a seat being handed back.
            absent.PlayUntil(() => stayer.Run(() => OnlineMatchDriver.Match(stayer)!.AwaySeats.Count) == 2, 30f, "The stayer's board did not play both empty seats.");
            // The offer may show sooner, but it is taken up only after the full 20 seconds.
            absent.PlayUntil(() => DateTime.UtcNow - cutAt >= Absence && OfferShown(cut), 60f, "The cut device did not offer the way back to its match.");
            cut.Tap(BackToMatch);
            absent.PlayUntil(() => cut.Run(() => OnlineMatchDriver.Match(cut)?.AllPlayersReady == true), 60f, "The cut player did not get the seat back.");
            // Measured from the later moment of the kill, so the cut player is already back and
            // playing while this wait goes on.
            absent.PlayUntil(() => DateTime.UtcNow - killedAt >= Absence, 60f, "The wait for the killed player's return did not end.");

            // No sign-in is tapped here: the folder's saved state has to bring the same account
            // back, which the id check below confirms.
            using var restarted = OnlinePlayer.Start(server.BaseAddress, folder);
            var back = new OnlineMatchDriver([stayer, cut, restarted]);
            back.PlayUntil(() => OfferShown(restarted), 60f, "The restarted game did not offer the way back to its match.");
            Assert.Equal(killedId, restarted.PlayFabId);
            restarted.Tap(BackToMatch);
            back.PlayUntil(() => restarted.Run(() => OnlineMatchDriver.Match(restarted)?.AllPlayersReady == true), 60f, "The killed player did not get the seat back.");
            // The restarted game has a clock of its own, which has to be set to the pace of the
            // other two.
            restarted.Run(() => restarted.Game.Time.TimeScale = AbsenceClock);
            // A hand-back that came quickly leaves few boards to compare: a few turns more make sure of some.
            back.PlayTurns(3, 60f);
            AssertAlong(back, stayer, cut);

            GameClient[] together = [stayer, cut, restarted];
            SetClocks(together, BusyTableClock);
            var after = new OnlineMatchDriver(together);
            // Remembers for each player whether a turn of their own was seen since the returns.
            // The condition below runs once per round and uses |=, so a turn that has passed stays
            // noted.
            var hadTurn = together.ToDictionary(d => d, _ => false);
            after.PlayUntil(() =>
            {
                foreach (var device in together)
                {
                    hadTurn[device] |= device.Run(() => GameManager.Instance.isMyTurn && OnlineMatchDriver.Match(device)?.FinishWindowActive == false);
                }
                // A finished match also ends the wait, so a player who never had a turn is
                // reported by the check on hadTurn further down, not as a timeout.
                return hadTurn.Values.All(t => t) || together.Any(d => d.Run(() => OnlineMatchDriver.Match(d)!.FinishWindowActive));
            }, 120f, "Not every player had a turn after the returns.");
            after.PlayToResult(600f);

            foreach (var device in together)
            {
                device.Run(() =>
                {
                    var match = OnlineMatchDriver.Match(device)!;
                    Assert.Empty(match.AwaySeats);
                    Assert.False(match.playerObjects[seat[cut.PlayFabId]].isBot);
                    Assert.False(match.playerObjects[seat[killedId]].isBot);
                });
            }
            Assert.All(hadTurn, turn => Assert.True(turn.Value, "a player had no turn of their own after coming back"));
            AssertAlong(after, stayer, cut);
            AssertAlong(after, stayer, restarted);
            // One string of finishing ids per device. After Distinct a single entry means the same
            // order everywhere; "a,b,c" and "a,c,b" would leave two.
            var placings = together.Select(d => d.Run(() => string.Join(",", OnlineMatchDriver.Match(d)!.playersFinished.Select(s => s.id)))).Distinct().ToList();
            Assert.Single(placings);
            Assert.False(restarted.HasPreference(RememberedMatch.RoomKey));
            // What the table played while the restarted game waited for its seat is in the board handed back: no warnings for it.
            Assert.DoesNotContain(restarted.Host.LogLines, line => line.Message.StartsWith("Dropped event", StringComparison.Ordinal));
        }
        finally
        {
            // Runs after the using variables of the try block are disposed, so the restarted game
            // has shut down before its folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The seat is kept for only 8 seconds and nobody returns. The stayer must first see the
    /// computer take the seat, then win when the time is up, and the late offer must lead nowhere.
    /// </summary>
    [Fact]
    public async Task A_player_who_does_not_come_back_in_time_is_out_and_the_way_back_then_says_the_match_is_over()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var stayer = OnlinePlayer.SignedIn(server.BaseAddress);
        using var dropped = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [stayer, dropped];
        // Set before sitting down, and on the stayer, who is first in the list and so opens the
        // room. The check on MatchRoom below shows that the value reached the match.
        stayer.Run(() => PlayFabManager.instance!.Matchmaker.seatKeptSeconds = 8);
        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        WaitForStart(devices);
        // Read while the board is still open; once the connection is cut, this device's match goes
        // away.
        var droppedSeat = dropped.Run(() => OnlineMatchDriver.Match(dropped)!.myIndex);
        Assert.Equal(8, stayer.Run(() => MatchRoom.Current!.SeatKeptSeconds));

        var driver = new OnlineMatchDriver(devices);
        driver.PlayTurns(4, 60f);
        driver.Forget(dropped);
        dropped.Run(() => PlayFabManager.instance!.Multiplayer!.Disconnect());
        SetClocks(devices, AbsenceClock);
        driver.PlayUntil(() => stayer.Run(() => OnlineMatchDriver.Match(stayer)!.AwaySeats.Contains(droppedSeat)), 30f, "The computer never took the dropped seat.");
        driver.PlayUntil(() => stayer.Run(() => OnlineMatchDriver.Match(stayer)!.FinishWindowActive), 60f, "The stayer did not win once the seat ran out.");

        var match = stayer.Run(() => OnlineMatchDriver.Match(stayer)!);
        Assert.Equal([stayer.PlayFabId], stayer.Run(() => match.playersFinished.Select(s => s.id).ToList()));
        Assert.False(stayer.Run(() => match.IsSeatPlaying(droppedSeat)));
        // Every pawn of the lost seat must read -1, wherever the four turns had taken it.
        Assert.All(stayer.Run(() => match.playerObjects[droppedSeat].pawns.Select(p => p.GetComponent<LudoPawnController>()!.currentPosition).ToList()), square => Assert.Equal(-1, square));
        Assert.Contains(stayer.Host.LogLines, line => line.Message.StartsWith($"The seat kept for {dropped.PlayFabId} ran out", StringComparison.Ordinal));

        // Offered while the seat may still be kept, the way back now finds the seat gone and says so.
        driver.PlayUntil(() => OfferShown(dropped) || dropped.Run(() => dropped.Game.Scenes.ActiveScene == PlayFabManager.MenuScene && PlayFabManager.instance!.isInLobby), 60f, "The dropped device did not reach the menu.");
        // Either state ends the wait above: with the offer showing, it is followed to its message;
        // at the menu without one, there is nothing to tap.
        if (OfferShown(dropped))
        {
            dropped.Tap(BackToMatch);
            driver.PlayUntil(() => dropped.Run(() => dropped.Game.FindPath(Message)!.GetComponent<Text>()!.Content).Contains("over", StringComparison.Ordinal), 30f, "The way back did not say the match is over.");
            Assert.Equal(PlayFabManager.MenuScene, dropped.ActiveScene);
            Assert.False(dropped.HasPreference(RememberedMatch.RoomKey));
        }
    }

    /// <summary>
    /// Declining must end the match by itself. The waits after the cut are given 30 + 60 + 40 = 130
    /// seconds, well short of the 300 for which the seat is kept, so a win within them cannot come
    /// from the seat running out.
    /// </summary>
    [Fact]
    public async Task A_player_who_declines_the_way_back_gives_the_seat_up_at_once_and_the_other_wins_long_before_it_would_run_out()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var stayer = OnlinePlayer.SignedIn(server.BaseAddress);
        using var dropped = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [stayer, dropped];
        // Kept far longer than the waits below: only the given-up seat can end the match within them.
        stayer.Run(() => PlayFabManager.instance!.Matchmaker.seatKeptSeconds = 300);
        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        WaitForStart(devices);
        var droppedSeat = dropped.Run(() => OnlineMatchDriver.Match(dropped)!.myIndex);

        var driver = new OnlineMatchDriver(devices);
        driver.PlayTurns(4, 60f);
        driver.Forget(dropped);
        dropped.Run(() => PlayFabManager.instance!.Multiplayer!.Disconnect());
        driver.PlayUntil(() => stayer.Run(() => OnlineMatchDriver.Match(stayer)!.AwaySeats.Contains(droppedSeat)), 30f, "The computer never took the dropped seat.");
        driver.PlayUntil(() => OfferShown(dropped), 60f, "The dropped device did not offer the way back to its match.");
        dropped.Tap(Decline);
        driver.PlayUntil(() => stayer.Run(() => OnlineMatchDriver.Match(stayer)!.FinishWindowActive), 40f, "The stayer did not win once the seat was given up.");

        Assert.Equal([stayer.PlayFabId], stayer.Run(() => OnlineMatchDriver.Match(stayer)!.playersFinished.Select(s => s.id).ToList()));
        Assert.Contains(dropped.Host.LogLines, line => line.Message.StartsWith("Gave up the seat kept in room", StringComparison.Ordinal));
        Assert.Equal(PlayFabManager.MenuScene, dropped.ActiveScene);
        Assert.False(dropped.HasPreference(RememberedMatch.RoomKey));
    }

    private static bool OfferShown(GameClient device) => device.IsShown(BackToMatch);

    private static void SetClocks(IEnumerable<GameClient> devices, float scale)
    {
        foreach (var device in devices)
        {
            device.Run(() => device.Game.Time.TimeScale = scale);
        }
    }

    // A killed process says no goodbye: its connection just closes, and its loop runs no more.
    private static async Task KillAsync(GameClient device)
    {
        // Fetched through Run while the device still has a loop. The connection is closed without
        // leaving the room first, so the server sees a lost player and not a departure.
        var rooms = device.Run(() => PlayFabManager.instance!.Multiplayer!);
        await rooms.DisposeAsync();
        device.Dispose();
    }

    /// <summary>
    /// The two devices' boards agree wherever both recorded them: the records start at different points (one
    /// device came back later, or was ahead when recording began), so they are lined up on the first board of the
    /// later one, and must then be equal as far as both go.
    /// </summary>
    private static void AssertAlong(OnlineMatchDriver driver, GameClient reference, GameClient device)
    {
        var first = driver.BoardsOf(reference);
        var second = driver.BoardsOf(device);
        // Collects each way to line the records up: the second's first board found in the first,
        // or the reverse, with both cut to the shorter length. For A B C D E and C D E F the match
        // at index 2 gives C D E on both sides. Both records need at least one board.
        var overlaps = Enumerable.Range(0, first.Count).Where(i => first[i] == second[0]).Select(i => (first.Skip(i).ToList(), second.ToList()))
            .Concat(Enumerable.Range(0, second.Count).Where(i => second[i] == first[0]).Select(i => (first.ToList(), second.Skip(i).ToList())))
            .Select(pair => (A: pair.Item1.Take(Math.Min(pair.Item1.Count, pair.Item2.Count)).ToList(), B: pair.Item2.Take(Math.Min(pair.Item1.Count, pair.Item2.Count)).ToList()))
            .ToList();
        Assert.True(overlaps.Count > 0, $"the two devices never showed one board alike:\n{string.Join("\n", first.Take(6))}\n--\n{string.Join("\n", second.Take(6))}");
        // A board can occur more than once, so the line-up with the longest equal start is taken.
        // For A B A C and A C, index 0 agrees on one board and index 2 on two, so index 2 wins.
        var best = overlaps.MaxBy(o => o.A.Zip(o.B).TakeWhile(p => p.First == p.Second).Count());
        // Guards against a pass on a tiny overlap, where one or two equal boards would prove
        // little.
        Assert.True(best.A.Count >= 3, $"only {best.A.Count} boards were recorded on both devices");
        // Stricter than AssertBoardsAgree: no missed board is allowed within the overlap.
        Assert.Equal(best.A, best.B);
    }
}
