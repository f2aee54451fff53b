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
