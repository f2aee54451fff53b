/*
 * Plays the wait at a random table with full game clients against a server from the shared
 * fixture, from the search until the board opens or the player is back in the menu. A test signs
 * its devices in, seats them through the OnlineTable helpers, then steps the devices together
 * until a condition holds on them. Waits are judged by subtracting two moments: game seconds for
 * the cancel delay, wall-clock times for the computer fill. A closed room (IsOpen false) is the
 * sign that the table is complete and its start is under way. The last test replaces the master
 * with a bare protocol peer, so that it can choose when the start is sent.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Realtime;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>The wait at a random table before the board: the 10 s computer fill, the 3 s start, cancelling and leaving.</summary>
[Collection(ServerCollection.Name)]
public sealed class WaitingRoomTests(ServerFixture servers)
{
    private const string Screen = "MenuCanvas/" + Game.Screens.Matchmaking.MatchmakingScreenBuilder.RootName;
    private const string Cancel = Screen + "/Cancel";
    private const string Back = Screen + "/Back";

    /// <summary>
    /// Takes one lone player through both exits, the delayed Cancel and then Escape on a second
    /// search, so it also shows that a cancelled search leaves the client fit to search again.
    /// </summary>
    [Fact]
    public async Task Cancelling_an_empty_table_leaves_it_three_seconds_after_the_tap_and_the_back_key_leaves_at_once()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var player = OnlinePlayer.SignedIn(server.BaseAddress);
        Search(player, TwoPlayerButton);

        // Measured on the game's own clock, which a stalled machine cannot run ahead of the delay.
        var tapped = GameSeconds(player);
        player.Tap(Cancel);
        // No wait stands between the tap and these checks: the button must have given way to the
        // notice by the time Tap returns, although the room is left only later.
        Assert.False(player.IsShown(Cancel));
        Assert.True(player.IsShown(Screen + "/Cancelling"));

        // The timeout is the upper bound and the next assertion the lower one: with a delay of 3
        // s, the room must be left between 3 and 6 s after the tap.
        player.WaitUntil(() => !PlayFabManager.instance!.Multiplayer!.InRoom, "leaving the room", seconds: ControlAvatars.CancelDelaySeconds + 3f);
        Assert.True(GameSeconds(player) - tapped >= ControlAvatars.CancelDelaySeconds, $"the table was left {GameSeconds(player) - tapped:0.00} s after the tap");
        player.WaitUntil(() => !player.Game.FindPath(Screen)!.ActiveInHierarchy, "the matchmaking screen to close", seconds: 1f);
        Assert.True(player.IsShown(Play), "the table screen is back");
        Assert.Equal(300, player.Run(() => PlayFabManager.instance!.Multiplayer!.KeepAliveInBackground));
        OnlinePlayer.WaitOnline(player);
        Assert.True(player.Run(() => RoomMatchmaking.Current!.PlayersInRoom == 0));

        // The condition is never true, so this runs for the full computer-fill wait. A fill timer
        // that outlived the cancelled search would open a board in that time and fail the scene
        // check.
        player.Host.RunUntil(() => false, StaticStrings.WaitTimeUntilStartWithBots);
        Assert.Equal(PlayFabManager.MenuScene, player.ActiveScene);

        player.Tap(Play);
        Assert.True(player.IsShown(Cancel), "a new search brings the cancel button back");
        player.WaitUntil(() => PlayFabManager.instance!.Multiplayer!.InRoom, "a room for the second search");
        Assert.True(BackUsable(player));
        player.Host.PressKey(Key.Escape);
        // The limit of 2 s is shorter than the three-second cancel delay, so a back key that
        // merely started the delayed cancel would time out here.
        player.WaitUntil(() => !PlayFabManager.instance!.Multiplayer!.InRoom, "the back key leaving the room at once", seconds: 2f);
        Assert.True(player.IsShown(Play));
    }

    /// <summary>
    /// The order of the devices matters: the first creates the room and the second joins it, and
    /// only the creator is given a back button.
    /// </summary>
    [Fact]
    public async Task Cancelling_once_an_opponent_has_joined_changes_nothing_and_the_match_starts()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];
        SitAtOneTable(devices, TwoPlayerButton);

        Assert.True(BackUsable(first), "the room's creator can go back");
        Assert.False(second.IsShown(Back), "a player who joined an existing room has no back button");
        StepUntil(devices, () => first.Run(() => RoomMatchmaking.Current!.PlayersInRoom) == 2, GameClient.Timeout, "The creator never saw the second player.");
        second.Host.PressKey(Key.Escape);
        // One step lets the game react to the key before the checks. Escape must neither close the
        // screen nor fall through to a request to quit the application.
        second.Host.Step();
        Assert.True(second.IsShown(Screen), "the back key does nothing where the back button is hidden");
        Assert.Equal(0, second.Host.QuitRequests);
        second.Tap(Cancel);

        WaitForBoards(devices);
        // The tap itself succeeds, so the refusal is proved by its log line together with the
        // boards opening, and the opponent's id shows that the match is against the other player
        // and not a computer.
        Assert.Contains(second.Host.LogLines, l => l.Message == "Cancel ignored: another player is already at the table.");
        Assert.Equal(first.PlayFabId, second.Run(() => GameManager.Instance.opponentsIDs[0]));
    }

    /// <summary>
    /// Three players at a four-seat table leave one seat free, so the room stays open and its wait
    /// is still running when the master goes.
    /// </summary>
    [Fact]
    public async Task When_the_master_leaves_during_the_wait_the_new_master_waits_ten_seconds_again_before_the_computer_fill()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var master = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        using var third = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [master, second, third];
        SitAtOneTable(devices, FourPlayerButton);
        StepUntil(devices, () => devices.All(d => d.Run(() => GameManager.Instance.currentPlayersCount) == 3), GameClient.Timeout, "Not every device showed all three players.");

        master.Tap(Back);
        GameClient[] staying = [second, third];
        var switched = StepUntilNoted(staying, () => second.Run(() => PlayFabManager.instance!.IsMasterClient), GameClient.Timeout, "The second player did not become the master.");
        Assert.Equal(PlayFabManager.MenuScene, master.ActiveScene);
        master.WaitUntil(() => !PlayFabManager.instance!.Multiplayer!.InRoom, "the leaver out of the room");

        // Only two people remain at four seats, so the room cannot close by filling up with
        // players; its closing marks the computer fill.
        var filled = StepUntilSeen(staying, () => staying.Any(d => !d.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.IsOpen)), GameClient.Timeout, "The computer fill never came.");
        // The wait counts from the change of master: if the second player takes over at second 4,
        // the fill may come at second 14 at the earliest, not at second 10.
        Assert.True(filled - switched >= TimeSpan.FromSeconds(StaticStrings.WaitTimeUntilStartWithBots), $"the computer fill came {(filled - switched).TotalSeconds:0.0} s after the new master took over, before its ten seconds");
        foreach (var device in staying)
        {
            Assert.DoesNotContain(master.PlayFabId, device.Run(() => GameManager.Instance.opponentsIDs));
        }

        WaitForBoards(staying, seconds: 30f);
        // Each device lists its opponents without itself, so its own id is added and the ids are
        // sorted before joining. Equal strings then mean that both boards hold the same players,
        // and checking one of them for a computer is enough.
        var seats = staying.Select(d => d.Run(() => string.Join(",", new[] { d.PlayFabId }.Concat(GameManager.Instance.opponentsIDs).Order(StringComparer.Ordinal)))).ToList();
        Assert.Equal(seats[0], seats[1]);
        Assert.Contains("_BOT", seats[0]);
    }

    /// <summary>
    /// The late player opens the table screen early and holds back only the tap on Play, so that
    /// the join can be timed to the last second of the first player's wait.
    /// </summary>
    [Fact]
    public async Task A_player_who_joins_at_second_nine_restarts_the_wait_so_the_computer_seats_come_ten_seconds_later()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var late = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, late];
        var room = Search(first, FourPlayerButton);
        var entered = DateTime.UtcNow;
        Assert.True(BackUsable(first));
        late.Tap(FourPlayerButton);
        late.WaitUntil(() => late.Game.FindPath(Play)?.ActiveInHierarchy == true, "the table screen");
        // Two conditions must hold: the late device already lists the room, so its search can find
        // it, and more than 10 - 1 = 9 seconds have passed since the first player entered.
        StepUntil(devices, () => late.Run(() => PlayFabManager.instance!.cachedRoomList.ContainsKey(room))
            && DateTime.UtcNow - entered > TimeSpan.FromSeconds(StaticStrings.WaitTimeUntilStartWithBots - 1f), GameClient.Timeout, "The room was not listed.");

        late.Tap(Play);
        var joined = StepUntilNoted(devices, () => first.Run(() => GameManager.Instance.currentPlayersCount) == 2, 5f, "The late player was not shown in time.");
        var filled = StepUntilSeen(devices, () => !first.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.IsOpen), GameClient.Timeout, "The computer fill never came.");
        Assert.Equal(room, late.Run(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom!.Name));
        // If the late player shows up at 9.5 s, the fill is due no sooner than 19.5 s. A wait that
        // was not restarted would end about half a second after the join and fail here.
        Assert.True(filled - joined >= TimeSpan.FromSeconds(StaticStrings.WaitTimeUntilStartWithBots), $"the computer fill came {(filled - joined).TotalSeconds:0.0} s after the late player, so ten seconds after the first one");

        WaitForBoards(devices, seconds: 30f);
        foreach (var device in devices)
        {
            // Entry 0 is the other person, so it is skipped. The number in a computer's id matches
            // its index in opponentsIDs, which is why the remaining two are 1 and 2.
            Assert.Equal(["_BOT1", "_BOT2"], device.Run(() => GameManager.Instance.opponentsIDs.Skip(1).ToList()));
        }
    }

    /// <summary>
    /// The connection is cut after the full table has closed but before the board loads, so the
    /// start already under way has to be dropped and the wait taken up again.
    /// </summary>
    [Fact]
    public async Task A_player_lost_during_the_three_second_start_keeps_the_board_shut_and_the_master_waits_for_a_computer_seat()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];
        SitAtOneTable(devices, TwoPlayerButton);
        StepUntil(devices, () => first.Run(() => GameManager.Instance.currentPlayersCount == 2 && !PlayFabManager.instance!.Multiplayer!.CurrentRoom!.IsOpen),
            GameClient.Timeout, "The full table did not begin its start.");

        second.Run(() => PlayFabManager.instance!.Multiplayer!.Disconnect());
        // The loss has to be noticed within the start delay. The full delay is then run once more,
        // so a start still pending from the two-player table would have opened the board by the
        // scene check.
        first.WaitUntil(() => GameManager.Instance.currentPlayersCount == 1, "the lost player leaving the table", seconds: PlayFabManager.StartDelaySeconds);
        first.Host.RunUntil(() => false, PlayFabManager.StartDelaySeconds);
        Assert.Equal(PlayFabManager.MenuScene, first.ActiveScene);
        Assert.Equal("", first.Run(() => GameManager.Instance.opponentsIDs[0]));

        // The limit of 30 s has to cover a new ten-second wait for the computer as well as the
        // three-second start after it.
        WaitForBoards([first], seconds: 30f);
        Assert.Equal("_BOT0", first.Run(() => GameManager.Instance.opponentsIDs[0]));
        second.WaitForMenu(what: "the lost device back in the menu after signing in again");
    }

    /// <summary>
    /// The start is sent when the others already count three players, while the master's table had
    /// four. The boards must still agree on four seats, with the leaver's out of play.
    /// </summary>
    [Fact]
    public async Task A_player_who_leaves_before_the_start_reaches_the_others_sits_on_every_board_as_on_the_masters()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var master = await ProtocolPeer.InLobbyAsync(server.BaseAddress);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        using var leaver = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second, leaver];
        GameClient[] staying = [first, second];

        // A Quick table of its own, so that no room an earlier test left behind is found first.
        OpenQuickFourSeatTable(first);
        // The key is computed from the first device's own table settings, so Quick must be
        // selected before this. The room then carries the key that the devices' searches look for.
        var (key, moves) = first.Run(() => (PlayFabManager.TableKey(GameManager.Instance), BotMoveList.Generate(new EngineRulesRandom(first.Game.Random), GameManager.Instance.playerTime)));
        var room = master.CreateRoom(new RoomOptions
        {
            MaxPlayers = 4,
            CustomProperties = new Dictionary<string, RealtimeValue> { [RoomProperties.TableKey] = key, [RoomProperties.BotMoves] = moves, [RoomProperties.FirstPlayer] = 0 },
            LobbyProperties = [RoomProperties.TableKey, RoomProperties.Visible],
        });
        // Devices join one after another, each waiting for the room to be listed before it taps
        // Play. The first already has its Quick table open from computing the key.
        foreach (var device in devices)
        {
            device.WaitUntil(() => PlayFabManager.instance!.cachedRoomList.ContainsKey(room), "the master's room in the lobby list");
            if (device != first)
            {
                OpenQuickFourSeatTable(device);
            }
            device.Tap(Play);
            device.WaitUntil(() => PlayFabManager.instance!.Multiplayer!.CurrentRoom?.Name == room, "the master's room");
        }
        // The peer is no game client and is not among the devices, so its Step is handed over to
        // be run along with them.
        StepUntil(devices, () => devices.All(d => d.Run(() => GameManager.Instance.currentPlayersCount) == 4), GameClient.Timeout, "Not every device showed the full table.", master.Step);

        // The master closes the full table and, before it hears that one player has gone, sends the start.
        master.SetRoomFlags(false, false);
        StepUntil(devices, () => devices.All(d => d.Run(() => !PlayFabManager.instance!.Multiplayer!.CurrentRoom!.IsOpen)), GameClient.Timeout, "The table did not close.", master.Step);
        leaver.Run(() => PlayFabManager.instance!.Multiplayer!.Disconnect());
        StepUntil(staying, () => staying.All(d => d.Run(() => GameManager.Instance.currentPlayersCount) == 3), GameClient.Timeout, "The others did not see the player leave.", master.Step);
        master.Send((byte)EnumPhoton.StartGame, RealtimeValue.None);

        WaitForBoards(staying);
        StepUntil(staying, () => staying.All(d => d.Run(() => OnlineMatchDriver.Match(d)?.playerObjects.Count > 0)), GameClient.Timeout, "The boards did not seat their players.", master.Step);
        // The expected seating includes the leaver and is sorted by ordinal id. The boards are
        // compared in sequence, so this checks the seat order too, not just who is there.
        string[] everyone = [.. new[] { master.AccountId, first.PlayFabId, second.PlayFabId, leaver.PlayFabId }.Order(StringComparer.Ordinal)];
        foreach (var device in staying)
        {
            device.Run(() =>
            {
                var match = OnlineMatchDriver.Match(device)!;
                Assert.Equal(everyone, match.playerObjects.Select(s => s.id));
                Assert.False(match.IsSeatPlaying(match.playerObjects.FindIndex(s => s.id == leaver.PlayFabId)), "the leaver's seat is still in play");
            });
        }
    }

    /// <summary>
    /// Stops at the table screen with Quick chosen and starts no search; the caller taps Play when
    /// the room is ready to be found.
    /// </summary>
    private static void OpenQuickFourSeatTable(GameClient device)
    {
        device.Tap(FourPlayerButton);
        device.WaitUntil(() => device.Game.FindPath(Play)?.ActiveInHierarchy == true, "the table screen");
        device.Tap(LoginPaths.TableScreen + "/Modes/Quick");
        Assert.Equal(MyGameMode.Quick, device.Run(() => GameManager.Instance.mode));
    }

    /// <summary>
    /// A missing or hidden button gives false instead of failing, so the result is true only for a
    /// button that is both visible and interactable.
    /// </summary>
    private static bool BackUsable(GameClient device) =>
        device.Run(() => device.Game.FindPath(Back) is { ActiveInHierarchy: true } back && back.GetComponent<Button>()!.Interactable);

    /// <summary>
    /// Unscaled time keeps the measured delay independent of the game's time scale.
    /// </summary>
    private static double GameSeconds(GameClient device) => device.Run(() => device.Game.Time.UnscaledTimeAsDouble);
}
