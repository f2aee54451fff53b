using System.Numerics;
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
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
        var before = devices.ToDictionary(d => d, d => RecordFigures.Of(d.Record));
        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        WaitForStart(devices);
        var fee = stayer.Run(() => GameManager.Instance.payoutCoins);
        foreach (var device in devices)
        {
            var start = before[device];
            await ServerRecords.WaitForAsync(server.BaseAddress, stayer, device,
                r => r.GetCoins() == start.Coins - fee && r.GetPlayedGamesCount() == start.GamesPlayed + 1, "the entry fee and the game counted");
        }

        var driver = new OnlineMatchDriver(devices);
        driver.PlayUntil(() => driver.BoardsOf(stayer).Count >= 4 && leaver.Run(() => IsWalking(OnlineMatchDriver.Match(leaver)!)),
            120f, "The leaver never walked a pawn on its own turn.");
        var leaverSeat = leaver.Run(() => OnlineMatchDriver.Match(leaver)!.myIndex);
        leaver.Run(() => OnlineMatchDriver.Match(leaver)!.LeaveGame(false));

        StepUntil(devices, () => stayer.Run(() => OnlineMatchDriver.Match(stayer)!.FinishWindowActive), GameClient.Timeout, "The remaining player's result window did not open.");
        var match = stayer.Run(() => OnlineMatchDriver.Match(stayer)!);
        Assert.Equal([stayer.PlayFabId], stayer.Run(() => match.playersFinished.Select(s => s.id).ToList()));
        StepUntil(devices, () => leaver.Run(() => leaver.Game.Scenes.ActiveScene == PlayFabManager.MenuScene), GameClient.Timeout, "The leaver did not reach the menu.");
        AssertPawnsInPocket(stayer, leaverSeat);
        Assert.Equal(2, leaver.Run(() => leaver.Game.Preferences.GetInt(GameGUIController.GamesPlayedKey, 0)));

        var first = await ServerRecords.WaitForAsync(server.BaseAddress, stayer, stayer, r => r.GetTwoPlayerWins() == before[stayer].TwoPlayerWins + 1, "the win");
        Assert.Equal(before[stayer].Coins - fee + 2 * fee, first.GetCoins());
        Assert.Equal(before[stayer].Earnings + 2 * fee, first.GetTotalEarnings());
        Assert.Equal(before[stayer].GamesPlayed + 1, first.GetPlayedGamesCount());
        Assert.Equal(first.GetCoins(), stayer.Record.GetCoins());
        var gone = await ServerRecords.WaitForAsync(server.BaseAddress, stayer, leaver, _ => true, "the record");
        Assert.Equal(before[leaver].Coins - fee, gone.GetCoins());
        Assert.Equal(before[leaver].Earnings, gone.GetTotalEarnings());
        Assert.Equal(before[leaver].TwoPlayerWins, gone.GetTwoPlayerWins());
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
        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, timeScale: BusyTableClock);
        WaitForStart(devices);
        var seat = devices.ToDictionary(p => p, p => p.Run(() => OnlineMatchDriver.Match(p)!.myIndex));
        var driver = new OnlineMatchDriver(devices);

        // The leaver gets a pawn out, then sits still until the turn is theirs on every device.
        driver.PlayUntil(() => driver.BoardsOf(a).Count >= 8 && leaver.Run(() => HasPawnOut(leaver, seat[leaver])) && !OnTurnAnywhere(devices, seat[leaver]),
            60f, "The leaver never got a pawn out.");
        driver.Hold(leaver);
        driver.PlayUntil(() => devices.All(p => OnTurn(p) == seat[leaver]), 30f, "The turn never reached the leaver.");
        driver.Forget(leaver);
        leaver.Run(() => OnlineMatchDriver.Match(leaver)!.LeaveGame(false));

        GameClient[] staying = [a, dropped, d];
        StepUntil(devices, () => staying.All(p => p.Run(() => !OnlineMatchDriver.Match(p)!.IsSeatPlaying(seat[leaver]))), GameClient.Timeout, "Not every remaining device saw the leaver go.");
        var next = (seat[leaver] + 1) % 4;
        foreach (var device in staying)
        {
            Assert.Equal(next, OnTurn(device));
            Assert.Equal(3, device.Run(() => OnlineMatchDriver.Match(device)!.ActivePlayersInRoom));
            Assert.All(device.Run(() => PawnSquares(device, seat[leaver])), square => Assert.Equal(-1, square));
        }

        // Another player loses the connection while someone else is on turn.
        driver.PlayTurns(6, 60f);
        driver.PlayUntil(() => !OnTurnAnywhere(staying, seat[dropped]), 30f, "The turn never left the player about to drop out.");
        driver.Forget(dropped);
        dropped.Run(() => PlayFabManager.instance!.Multiplayer!.Disconnect());
        driver.PlayUntil(() => dropped.ActiveScene == PlayFabManager.StartScene, GameClient.Timeout, "The device that lost its connection did not return to the start scene.");

        GameClient[] last = [a, d];
        driver.PlayUntil(() => last.All(p => p.Run(() => OnlineMatchDriver.Match(p)?.FinishWindowActive == true)) && AtMenuOnline(dropped),
            120f, "The last two did not finish, or the dropped device did not sign in again.");
        driver.AssertBoardsAgree(atLeast: 20);
        var placings = a.Run(() => OnlineMatchDriver.Match(a)!.playersFinished.Select(s => s.id).ToList());
        Assert.Equal(2, placings.Count);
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
        SitAtOneTable(devices, TwoPlayerButton);
        WaitForBoards(devices);
        WaitForStart(devices);
        var driver = new OnlineMatchDriver(devices);
        driver.PlayTurns(4, 60f);
        var lost = dropped.Run(() => PlayFabManager.instance!.Multiplayer!);
        driver.Forget(dropped);

        dropped.Run(lost.Disconnect);

        driver.PlayUntil(() => dropped.ActiveScene == PlayFabManager.StartScene, GameClient.Timeout, "The device did not return to the start scene.");
        driver.PlayUntil(() => stayer.Run(() => OnlineMatchDriver.Match(stayer)!.FinishWindowActive) && AtMenuOnline(dropped),
            GameClient.Timeout, "The other player did not win, or the device did not sign in again.");
        Assert.Equal([stayer.PlayFabId], stayer.Run(() => OnlineMatchDriver.Match(stayer)!.playersFinished.Select(s => s.id).ToList()));
        Assert.Equal(id, dropped.PlayFabId);
        Assert.NotSame(lost, dropped.Run(() => PlayFabManager.instance!.Multiplayer));
        Assert.False(dropped.HasPreference(GameGUIController.GamesPlayedKey));
    }

    private static int OnTurn(GameClient device) => device.Run(() => OnlineMatchDriver.Match(device)!.currentPlayerIndex);

    private static bool OnTurnAnywhere(IEnumerable<GameClient> devices, int seatIndex) => devices.Any(p => OnTurn(p) == seatIndex);

    private static bool HasPawnOut(GameClient device, int seatIndex) => PawnSquares(device, seatIndex).Any(square => square >= 0);

    private static List<int> PawnSquares(GameClient device, int seatIndex) =>
        [.. OnlineMatchDriver.Match(device)!.playerObjects[seatIndex].pawns.Select(p => p.GetComponent<LudoPawnController>()!.currentPosition)];

    private static bool AtMenuOnline(GameClient device) => device.Run(() =>
        device.Game.Scenes.ActiveScene == PlayFabManager.MenuScene && GameManager.Instance.myPlayerData.IsLoaded
        && PlayFabManager.instance is { isInMaster: true, isInLobby: true, chatClient.CanChat: true });

    /// <summary>A pawn of the local seat, on turn, is still on its way along the track, several squares from where it goes.</summary>
    private static bool IsWalking(GameGUIController match)
    {
        if (GameManager.Instance is not { isMyTurn: true, diceShot: true })
        {
            return false;
        }
        return match.playerObjects[match.myIndex].pawns.Select(p => p.GetComponent<LudoPawnController>()!).Any(pawn =>
            pawn.currentPosition >= 2 && Vector2.Distance(pawn.rect.LocalPosition, pawn.Squares[pawn.currentPosition].GameObject.LocalPosition) > 2 * LudoPawnController.PawnBandWidth);
    }

    /// <summary>Every pawn of the seat stands in its pocket, in the rules and on the screen, once its return has been drawn.</summary>
    private static void AssertPawnsInPocket(GameClient device, int seatIndex)
    {
        device.Host.Advance(2f);
        var pawns = device.Run(() => OnlineMatchDriver.Match(device)!.playerObjects[seatIndex].pawns.Select(p => p.GetComponent<LudoPawnController>()!).ToList());
        foreach (var pawn in pawns)
        {
            Assert.Equal(-1, device.Run(() => pawn.currentPosition));
            Assert.Equal(device.Run(() => pawn.initPosition), device.Run(() => pawn.rect.LocalPosition));
        }
    }
}
