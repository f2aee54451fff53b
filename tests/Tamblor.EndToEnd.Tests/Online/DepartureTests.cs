/*
 * Plays online matches in which somebody leaves or loses the connection, and checks that the
 * remaining devices agree on turn, seats, places and payout. Full game clients are played by an
 * OnlineMatchDriver; where a player must act at an exact moment or stay silent, a ProtocolPeer
 * takes the seat and has to be stepped along with the clients. The usual path is to seat
 * everybody, wait for the boards, bring the match to the wanted moment, remove one player and
 * compare the devices.
 */
using System.Numerics;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Online;

[Collection(ServerCollection.Name)]
public sealed class DepartureTests(ServerFixture servers)
{
    [Fact]
    public async Task The_player_on_turn_leaving_a_two_seat_match_mid_move_makes_the_other_first_and_pays_only_the_winner()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var stayer = OnlinePlayer.SignedIn(server.BaseAddress);
        using var leaver = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [stayer, leaver];
        // Coins and game figures are noted before anyone sits down, because the fee is already
        // taken when the board opens and later checks work from these values.
        var before = devices.ToDictionary(d => d, d => RecordFigures.Of(d.Record));
        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        WaitForStart(devices);
        var fee = stayer.Run(() => GameManager.Instance.payoutCoins);
        foreach (var device in devices)
        {
            // The fee is taken and the game counted as soon as the board opens.
            await ServerRecords.WaitForMatchAsync(server.BaseAddress, stayer, device, before[device], fee, 0);
        }

        var driver = new OnlineMatchDriver(devices);
        // Waits for a pawn of the leaver that is still moving on its own turn, so that the
        // departure interrupts a move that has been started but not yet drawn to its end.
        driver.PlayUntil(() => driver.TurnsOf(stayer) >= 4 && leaver.Run(() => IsWalking(OnlineMatchDriver.Match(leaver)!)),
            120f, "The leaver never walked a pawn on its own turn.");
        // The seat is read before leaving, while the leaver still has a match to ask.
        var leaverSeat = leaver.Run(() => OnlineMatchDriver.Match(leaver)!.myIndex);
        leaver.Run(() => OnlineMatchDriver.Match(leaver)!.LeaveGame(false));

        StepUntil(devices, () => stayer.Run(() => OnlineMatchDriver.Match(stayer)!.FinishWindowActive), GameClient.Timeout, "The remaining player's result window did not open.");
        var match = stayer.Run(() => OnlineMatchDriver.Match(stayer)!);
        Assert.Equal([stayer.PlayFabId], stayer.Run(() => match.playersFinished.Select(s => s.id).ToList()));
        StepUntil(devices, () => leaver.Run(() => leaver.Game.Scenes.ActiveScene == PlayFabManager.MenuScene), GameClient.Timeout, "The leaver did not reach the menu.");
        AssertPawnsInPocket(stayer, leaverSeat);
        Assert.Equal(2, leaver.Run(() => leaver.Game.Preferences.GetInt(GameGUIController.GamesPlayedKey, 0)));

        // Both fees go to the winner. With a fee of 100, the stayer pays 100 at the start and
        // receives 200, ending 100 above the starting balance; the leaver receives 0 and stays 100
        // below.
        await ServerRecords.WaitForMatchAsync(server.BaseAddress, stayer, stayer, before[stayer], fee, 2 * fee, MyGameType.TwoPlayer);
        Assert.Equal(before[stayer].Coins + fee, stayer.Record.GetCoins());
        await ServerRecords.WaitForMatchAsync(server.BaseAddress, stayer, leaver, before[leaver], fee, 0);
    }

    [Fact]
    public async Task At_a_four_seat_table_the_player_on_turn_leaves_and_another_drops_out_and_the_rest_play_on_with_equal_boards()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var a = OnlinePlayer.SignedIn(server.BaseAddress);
        using var leaver = OnlinePlayer.SignedIn(server.BaseAddress);
        using var dropped = OnlinePlayer.SignedIn(server.BaseAddress);
        using var d = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [a, leaver, dropped, d];
        // A room of the older kind, which takes a player who drops out of play at once.
        a.Run(() => PlayFabManager.instance!.Matchmaker.seatKeptSeconds = 0);
        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, timeScale: BusyTableClock);
        WaitForStart(devices);
        // Each device reports its own seat. These indices are then used on the other devices too,
        // so the seats must be numbered alike everywhere.
        var seat = devices.ToDictionary(p => p, p => p.Run(() => OnlineMatchDriver.Match(p)!.myIndex));
        var driver = new OnlineMatchDriver(devices);

        // The leaver gets a pawn out, then sits still until the turn is theirs on every device.
        driver.PlayUntil(() => driver.TurnsOf(a) >= 8 && leaver.Run(() => HasPawnOut(leaver, seat[leaver])) && !OnTurnAnywhere(devices, seat[leaver]),
            60f, "The leaver never got a pawn out.");
        // Holding the leaver stops its play, so the turn stays with it once it arrives and all
        // devices can be seen to agree on that before it goes.
        driver.Hold(leaver);
        driver.PlayUntil(() => devices.All(p => OnTurn(p) == seat[leaver]), 30f, "The turn never reached the leaver.");
        // The driver has to let go of the device before it leaves, as driving continues below and
        // this device will have no board to play on.
        driver.Forget(leaver);
        leaver.Run(() => OnlineMatchDriver.Match(leaver)!.LeaveGame(false));

        GameClient[] staying = [a, dropped, d];
        StepUntil(devices, () => staying.All(p => p.Run(() => !OnlineMatchDriver.Match(p)!.IsSeatPlaying(seat[leaver]))), GameClient.Timeout, "Not every remaining device saw the leaver go.");
        // The turn moves one seat on and wraps round, so a leaver in seat 3 hands it to seat 0. No
        // other seat has gone yet, so none is skipped.
        var next = (seat[leaver] + 1) % 4;
        foreach (var device in staying)
        {
            Assert.Equal(next, OnTurn(device));
            Assert.Equal(3, device.Run(() => OnlineMatchDriver.Match(device)!.ActivePlayersInRoom));
            // A square of -1 means that the pawn is back in its pocket. The leaver had at least
            // one pawn out, so this shows a real return.
            Assert.All(device.Run(() => PawnSquares(device, seat[leaver])), square => Assert.Equal(-1, square));
        }

        // Another player loses the connection while someone else is on turn.
        driver.PlayTurns(6, 60f);
        // The first departure happened on the leaver's own turn; this one must happen on somebody
        // else's, which is checked on every staying device just before the cut.
        driver.PlayUntil(() => !OnTurnAnywhere(staying, seat[dropped]), 30f, "The turn never left the player about to drop out.");
        driver.Forget(dropped);
        dropped.Run(() => PlayFabManager.instance!.Multiplayer!.Disconnect());
        driver.PlayUntil(() => dropped.ActiveScene == PlayFabManager.StartScene, GameClient.Timeout, "The device that lost its connection did not return to the start scene.");

        GameClient[] last = [a, d];
        // The two remaining players finish their match while the dropped device signs in again, so
        // both are awaited together and neither holds up the other.
        driver.PlayUntil(() => last.All(p => p.Run(() => OnlineMatchDriver.Match(p)?.FinishWindowActive == true)) && OnlinePlayer.AtMenuOnline(dropped),
            120f, "The last two did not finish, or the dropped device did not sign in again.");
        driver.AssertBoardsAgree(atLeast: 20);
        var placings = a.Run(() => OnlineMatchDriver.Match(a)!.playersFinished.Select(s => s.id).ToList());
        Assert.Equal(2, placings.Count);
        // Either player may win, so the ids are sorted before being compared with the expected
        // pair. The next check keeps the order, because both devices must name the same winner.
        Assert.Equal(new[] { a.PlayFabId, d.PlayFabId }.Order(StringComparer.Ordinal), placings.Order(StringComparer.Ordinal));
        Assert.Equal(placings, d.Run(() => OnlineMatchDriver.Match(d)!.playersFinished.Select(s => s.id).ToList()));
        Assert.False(dropped.HasPreference(GameGUIController.GamesPlayedKey));
    }

    [Fact]
    public async Task A_device_that_loses_its_connection_mid_match_signs_in_again_and_the_other_player_wins_at_once()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var stayer = OnlinePlayer.SignedIn(server.BaseAddress);
        using var dropped = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [stayer, dropped];
        var id = dropped.PlayFabId;
        // Set before sitting down, so that the table does not keep the seat of a lost player and
        // the match can end at once.
        stayer.Run(() => PlayFabManager.instance!.Matchmaker.seatKeptSeconds = 0);
        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        WaitForStart(devices);
        var driver = new OnlineMatchDriver(devices);
        driver.PlayTurns(4, 60f);
        // Keeps the old connection for the comparison at the end, where a different object shows
        // that signing in again built a new one.
        var lost = dropped.Run(() => PlayFabManager.instance!.Multiplayer!);
        driver.Forget(dropped);

        dropped.Run(lost.Disconnect);

        driver.PlayUntil(() => dropped.ActiveScene == PlayFabManager.StartScene, GameClient.Timeout, "The device did not return to the start scene.");
        driver.PlayUntil(() => stayer.Run(() => OnlineMatchDriver.Match(stayer)!.FinishWindowActive) && OnlinePlayer.AtMenuOnline(dropped),
            GameClient.Timeout, "The other player did not win, or the device did not sign in again.");
        Assert.Equal([stayer.PlayFabId], stayer.Run(() => OnlineMatchDriver.Match(stayer)!.playersFinished.Select(s => s.id).ToList()));
        Assert.Equal(id, dropped.PlayFabId);
        Assert.NotSame(lost, dropped.Run(() => PlayFabManager.instance!.Multiplayer));
        Assert.False(dropped.HasPreference(GameGUIController.GamesPlayedKey));
    }

    [Fact]
    public async Task A_player_who_leaves_before_announcing_readiness_is_not_waited_for_and_the_others_play_on()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        // The devices come back in an array and are disposed in the finally block, while the peer
        // has its own using declaration.
        var (devices, peer) = await FourSeatTableWithPeerAsync(server.BaseAddress);
        using var _ = peer;
        try
        {
            // The peer is stepped in the same loop, as it has no game client to keep its
            // connection going. Its seat is looked up while it is still in the room.
            StepUntil(devices, () => devices.All(p => p.Run(() => OnlineMatchDriver.Match(p)?.playerObjects.Count == 4)), GameClient.Timeout, "The boards did not open.", peer.Step);
            var gone = devices[0].Run(() => OnlineMatchDriver.Match(devices[0])!.GetPlayerPosition(peer.AccountId));
            // The peer has not sent ReadyToPlay, so no device may have started yet. Otherwise the
            // departure below would not be what releases the match.
            Assert.All(devices, p => Assert.False(p.Run(() => OnlineMatchDriver.Match(p)!.AllPlayersReady)));

            peer.LeaveRoom();

            WaitForStart(devices);
            foreach (var device in devices)
            {
                Assert.False(device.Run(() => OnlineMatchDriver.Match(device)!.IsSeatPlaying(gone)));
                Assert.Equal(3, device.Run(() => OnlineMatchDriver.Match(device)!.ActivePlayersInRoom));
                Assert.NotEqual(gone, OnTurn(device));
            }
            var driver = new OnlineMatchDriver(devices);
            driver.PlayTurns(6, 30f);
            driver.AssertBoardsAgree(atLeast: 6);
            // The recorded boards name the player on turn, so this covers the whole match and not
            // just its first turn.
            Assert.All(driver.BoardsOf(devices[0]), board => Assert.DoesNotContain($"turn {peer.AccountId}", board));
        }
        finally
        {
            DisposeAll(devices);
        }
    }

    [Fact]
    public async Task A_player_who_finished_and_then_leaves_keeps_the_place_and_the_count_of_players_still_playing_stays()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        var (devices, peer) = await FourSeatTableWithPeerAsync(server.BaseAddress);
        using var _ = peer;
        try
        {
            StepUntil(devices, () => peer.Received.Any(e => e.Code == (byte)EnumPhoton.StartGame), GameClient.Timeout, "The table never started.", peer.Step);
            // The peer has no board that would announce readiness for it, so the test sends the
            // event once StartGame has arrived. Without it the match would not begin.
            peer.Send((byte)EnumPhoton.ReadyToPlay, 0);
            StepUntil(devices, () => devices.All(p => p.Run(() => OnlineMatchDriver.Match(p)?.AllPlayersReady == true)), GameClient.Timeout, "The match did not start.", peer.Step);
            var finished = devices[0].Run(() => OnlineMatchDriver.Match(devices[0])!.GetPlayerPosition(peer.AccountId));
            // The peer cannot roll or move, so a helper passes its turns whenever its seat comes
            // up; otherwise the match would stand still there.
            var driver = new OnlineMatchDriver(devices) { Alongside = peer.PassingTurns(devices[0], finished) };
            driver.PlayUntil(() => driver.TurnsOf(devices[0]) >= 3 && !OnTurnAnywhere(devices, finished), 30f, "The turn never left the peer.");

            // A finish claimed in the peer's own name is what a player bringing home the last pawn announces.
            peer.Send((byte)EnumPhoton.FinishedGame, peer.AccountId);
            driver.PlayUntil(() => devices.All(p => p.Run(() => OnlineMatchDriver.Match(p)!.playersFinished.Count == 1)), GameClient.Timeout, "The peer was not placed.");
            // Noted for each device after the finish and before the departure, to show later that
            // leaving moved none of the placed player's pawns.
            var squares = devices.Select(p => p.Run(() => PawnSquares(p, finished))).ToList();
            peer.LeaveRoom();
            // This count drops when a device has handled the departure, which makes it the signal
            // to wait for before checking that the other figures stayed as they were.
            driver.PlayUntil(() => devices.All(p => p.Run(() => OnlineMatchDriver.Match(p)!.requiredToStart == 3)), GameClient.Timeout, "Not every device saw the peer leave.");

            for (var i = 0; i < devices.Length; i++)
            {
                var device = devices[i];
                var match = device.Run(() => OnlineMatchDriver.Match(device)!);
                var panel = device.Run(() => match.playerObjects[finished].AvatarObject!.GetComponent<PlayerAvatarController>()!);
                // One of four players has finished, which leaves 3. Counting the same player again
                // on leaving would give 2 and end the match too early.
                Assert.Equal(3, device.Run(() => match.ActivePlayersInRoom));
                Assert.Equal([peer.AccountId], device.Run(() => match.playersFinished.Select(s => s.id).ToList()));
                Assert.True(device.Run(() => panel.Position!.GameObject.ActiveSelf), "the place badge went");
                Assert.False(device.Run(() => panel.leftRoomObject!.ActiveSelf), "a placed seat was marked as gone");
                Assert.Equal(squares[i], device.Run(() => PawnSquares(device, finished)));
            }
            driver.PlayTurns(4, 30f);
            // The peer passes its turns at once, so the comparison is told its id and can allow
            // for that.
            driver.AssertBoardsAgree(atLeast: 6, passingAtOnce: peer.AccountId);
        }
        finally
        {
            DisposeAll(devices);
        }
    }

    [Fact]
    public async Task A_player_who_leaves_while_the_board_is_still_being_set_up_leaves_the_other_the_winner()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var player = OnlinePlayer.SignedIn(server.BaseAddress);
        using var peer = await ProtocolPeer.InLobbyAsync(server.BaseAddress);
        GameClient[] devices = [player];
        // Search gives the name of the room the player is waiting in, and the peer fills its
        // second seat.
        peer.JoinRoom(Search(player, TwoPlayerButton));
        StepUntil(devices, () => player.ActiveScene == BoardSceneLoader.GameSceneName, GameClient.Timeout, "The board did not open.", peer.Step);
        // An empty list proves that the scene is loaded but its seats are not set up, which is the
        // moment this test is about.
        Assert.Empty(player.Run(() => OnlineMatchDriver.Match(player)!.playerObjects));

        // The departure reaches the board's loop before its first frame, which sets the seats up: the player's loop
        // is not stepped until the server has let the peer go and posted something to it.
        peer.LeaveRoom();
        // The empty device list keeps the player's loop still while only the peer is stepped.
        // Pending work on the player's context then shows that a message is waiting there.
        StepUntil([], () => !peer.InRoom && player.Game.Context.HasPending, GameClient.Timeout, "The departure never reached the player.", peer.Step);
        // A single step handles the departure and the first frame together, and the result is
        // checked straight after it without further waiting.
        player.Host.Step();

        var match = player.Run(() => OnlineMatchDriver.Match(player)!);
        Assert.True(player.Run(() => match.FinishWindowActive));
        Assert.Equal([player.PlayFabId], player.Run(() => match.playersFinished.Select(s => s.id).ToList()));
        var gone = player.Run(() => match.GetPlayerPosition(peer.AccountId));
        Assert.False(player.Run(() => match.IsSeatPlaying(gone)));
    }

    /// <summary>Three game instances and a protocol peer at one four-seat table, the peer arriving last.</summary>
    private static async Task<(GameClient[] Devices, ProtocolPeer Peer)> FourSeatTableWithPeerAsync(Uri server)
    {
        GameClient[] devices = [OnlinePlayer.SignedIn(server), OnlinePlayer.SignedIn(server), OnlinePlayer.SignedIn(server)];
        var peer = await ProtocolPeer.InLobbyAsync(server);
        SitAtOneTable(devices, FourPlayerButton);
        // The room must already exist for its name to be read, so the peer joins after the three
        // clients have sat down. As the fourth player it completes the table.
        peer.JoinRoom(devices[0].Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name));
        WaitForBoards(devices, timeScale: BusyTableClock);
        return (devices, peer);
    }

    private static void DisposeAll(GameClient[] devices)
    {
        foreach (var device in devices)
        {
            device.Dispose();
        }
    }

    /// <summary>
    /// Needs an open board on the device and fails without one, so devices that have left must not
    /// be passed in. It enters the device's Run itself, unlike PawnSquares and HasPawnOut, whose
    /// callers do that.
    /// </summary>
    private static int OnTurn(GameClient device) => device.Run(() => OnlineMatchDriver.Match(device)!.currentPlayerIndex);

    private static bool OnTurnAnywhere(IEnumerable<GameClient> devices, int seatIndex) => devices.Any(p => OnTurn(p) == seatIndex);

    private static bool HasPawnOut(GameClient device, int seatIndex) => PawnSquares(device, seatIndex).Any(square => square >= 0);

    private static List<int> PawnSquares(GameClient device, int seatIndex) =>
        [.. OnlineMatchDriver.Match(device)!.playerObjects[seatIndex].pawns.Select(p => p.GetComponent<LudoPawnController>()!.currentPosition)];

    /// <summary>A pawn of the local seat, on turn, is still on its way along the track, several squares from where it goes.</summary>
    private static bool IsWalking(GameGUIController match)
    {
        if (GameManager.Instance is not { isMyTurn: true, diceShot: true })
        {
            return false;
        }
        // The pawn's position in the rules is already its destination while its drawn position
        // lags behind. A gap of more than two band widths means that it is still well short of
        // that square.
        return match.playerObjects[match.myIndex].pawns.Select(p => p.GetComponent<LudoPawnController>()!).Any(pawn =>
            pawn.currentPosition >= 2 && Vector2.Distance(pawn.rect.LocalPosition, pawn.Squares[pawn.currentPosition].GameObject.LocalPosition) > 2 * LudoPawnController.PawnBandWidth);
    }

    /// <summary>Every pawn of the seat stands in its pocket, in the rules and on the screen, once its return has been drawn.</summary>
    private static void AssertPawnsInPocket(GameClient device, int seatIndex)
    {
        // Gives the return animation time to end. The rules place the pawns at -1 first, so the
        // drawn position would otherwise be compared in mid-flight.
        device.Host.Advance(2f);
        var pawns = device.Run(() => OnlineMatchDriver.Match(device)!.playerObjects[seatIndex].pawns.Select(p => p.GetComponent<LudoPawnController>()!).ToList());
        foreach (var pawn in pawns)
        {
            Assert.Equal(-1, device.Run(() => pawn.currentPosition));
            Assert.Equal(device.Run(() => pawn.initPosition), device.Run(() => pawn.rect.LocalPosition));
        }
    }
}
