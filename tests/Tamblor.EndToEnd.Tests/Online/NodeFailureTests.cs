using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Menu;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>
/// Three servers of one cluster, each a process of its own, behind two balancer addresses: one sends its players
/// to the first server, the other to the second, and both fall back to the third. The second is killed mid-match.
/// </summary>
public sealed class NodeFailureTests
{
    [ClusterFact]
    public async Task A_server_killed_mid_match_sends_its_players_to_another_the_others_finish_with_equal_boards_and_nothing_stored_is_lost()
    {
        await using var database = await TestDatabase.CreateAsync("tamblor_node_failure");
        var cluster = ClusterSettings(database);
        await using var first = await ServerProcess.StartAsync(cluster);
        await using var second = await ServerProcess.StartAsync(cluster);
        await using var third = await ServerProcess.StartAsync(cluster);
        await using var toFirst = new FailoverBalancer(first.BaseAddress, third.BaseAddress);
        await using var toSecond = new FailoverBalancer(second.BaseAddress, third.BaseAddress);
        // A player who signed up earlier comes back after the restart.
        var returningFolder = Directory.CreateTempSubdirectory("tamblor-e2e-returning-").FullName;
        using (var earlier = GameClient.Start(toFirst.Address, returningFolder))
        {
            earlier.SignInAsGuest();
        }
        using var a = OnlinePlayer.SignedIn(toFirst.Address);
        using var b = OnlinePlayer.SignedIn(toSecond.Address);
        using var c = OnlinePlayer.SignedIn(toFirst.Address);
        using var d = OnlinePlayer.SignedIn(toSecond.Address);
        // The first to sit creates the room, so its authority lives on the server that stays.
        GameClient[] devices = [a, b, c, d];
        GameClient[] staying = [a, c];
        GameClient[] moving = [b, d];
        var before = devices.ToDictionary(p => p, p => RecordFigures.Of(p.Record));
        Assert.Equal(0, toSecond.OpenTo(third.BaseAddress));

        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, timeScale: BusyTableClock);
        WaitForStart(devices);
        var fee = a.Run(() => GameManager.Instance.payoutCoins);
        foreach (var device in devices)
        {
            // Stored before the kill: the fee taken and the game counted as the board opened.
            await ServerRecords.WaitForMatchAsync(first.BaseAddress, a, device, before[device], fee, 0);
        }
        var driver = new OnlineMatchDriver(devices);
        driver.PlayTurns(8, 60f);
        driver.AssertBoardsAgree(atLeast: 8);
        var gone = moving.Select(p => p.PlayFabId).ToList();
        foreach (var device in moving)
        {
            driver.Forget(device);
        }

        second.Kill();

        driver.PlayUntil(() => moving.All(p => p.ActiveScene == PlayFabManager.StartScene || OnlinePlayer.AtMenuOnline(p)), GameClient.Timeout,
            "The players on the killed server did not see their connection lost.");
        var failure = Record.Exception(() => driver.PlayUntil(
            () => staying.All(p => p.Run(() => OnlineMatchDriver.Match(p)!.FinishWindowActive)) && moving.All(OnlinePlayer.AtMenuOnline),
            300f, "The players on the staying server did not finish, or the others did not sign in again."));
        Assert.True(failure is null, $"{failure?.Message}\n{string.Join("\n", devices.Select(Describe))}\nThe staying server wrote:\n{first.Output}\nThe standing-by server wrote:\n{third.Output}");
        Assert.True(toSecond.OpenTo(third.BaseAddress) > 0, "The players of the killed server are not connected to the one standing by.");
        driver.AssertStayingBoardsAgree(20, gone);
        var placings = a.Run(() => OnlineMatchDriver.Match(a)!.playersFinished.Select(s => s.id).ToList());
        // The killed server's seats may be played on for a while in case their players come back, and placed too.
        Assert.All(staying, p => Assert.Contains(p.PlayFabId, placings));
        Assert.Equal(placings, c.Run(() => OnlineMatchDriver.Match(c)!.playersFinished.Select(s => s.id).ToList()));
        foreach (var device in moving)
        {
            Assert.Equal(before[device] with { Coins = before[device].Coins - fee, GamesPlayed = before[device].GamesPlayed + 1 }, RecordFigures.Of(device.Record));
        }

        await second.RestartAsync();

        // The returning player comes through the second balancer to the restarted server, whose new room a player elsewhere joins.
        var returning = OnlinePlayer.Start(toSecond.Address, returningFolder);
        try
        {
            // The restarted server takes registrations in the ranges it joins with once their lease from the death ends.
            var joined = Record.Exception(() => returning.WaitUntil(() => OnlinePlayer.AtMenuOnline(returning), "the returning player in the menu, online", seconds: 90f));
            Assert.True(joined is null, $"{joined?.Message}\nThe restarted server wrote:\n{second.Output}");
            Assert.True(toSecond.OpenTo(second.BaseAddress) > 0, "The returning player did not reach the restarted server.");
            // The killed server's players were offered their old seat back; this one leaves it for a new table.
            foreach (var button in new[] { ReturnToMatchDialogBuilder.DeclineName, ReturnToMatchDialogBuilder.OkName })
            {
                var path = $"MenuCanvas/{ReturnToMatchDialogBuilder.RootName}/Window/Card/{button}";
                if (b.IsShown(path))
                {
                    b.Tap(path);
                }
            }
            GameClient[] table = [returning, b];
            SitAtOneTable(table, TwoPlayerButton);
            WaitForBoards(table);
            WaitForStart(table);
            var next = new OnlineMatchDriver(table);
            next.PlayTurns(6, 60f);
            next.AssertBoardsAgree(atLeast: 6);

            // Every account's stored record, read from the server that never stopped.
            int[] prizes = [3 * fee, fee];
            foreach (var device in staying)
            {
                var place = placings.IndexOf(device.PlayFabId);
                await ServerRecords.WaitForMatchAsync(first.BaseAddress, a, device, before[device], fee, place < prizes.Length ? prizes[place] : 0, place == 0 ? MyGameType.FourPlayer : null);
            }
            var newFee = b.Run(() => GameManager.Instance.payoutCoins);
            await ServerRecords.WaitForMatchAsync(first.BaseAddress, a, b, before[b] with { Coins = before[b].Coins - fee, GamesPlayed = before[b].GamesPlayed + 1 }, newFee, 0);
            await ServerRecords.WaitForMatchAsync(first.BaseAddress, a, d, before[d], fee, 0);
        }
        finally
        {
            returning.Dispose();
            Directory.Delete(returningFolder, recursive: true);
        }
    }

    /// <summary>Where a device stands and what it warned of, for a failure to show.</summary>
    private static string Describe(GameClient device) =>
        $"{device.PlayFabId} in {device.ActiveScene}, result shown: {device.Run(() => OnlineMatchDriver.Match(device)?.FinishWindowActive)}, online: {OnlinePlayer.AtMenuOnline(device)}\n  "
        + string.Join("\n  ", device.Host.LogLines.Where(l => l.Level != Tamblor.Engine.LogLevel.Info).TakeLast(15).Select(l => l.Message));

    private static string[] ClusterSettings(TestDatabase database) =>
    [
        $"--ConnectionStrings:Postgres={database.ConnectionString}", $"--ConnectionStrings:Redis={ClusterEnvironment.Redis}",
        $"--Realtime:Cluster:ClusterId=tamblor-node-failure-{Guid.NewGuid():N}",
        // Quick probes, so the cluster declares the killed server dead within seconds.
        "--Realtime:Cluster:ProbeTimeoutSeconds=1", "--Realtime:Cluster:MissedProbesLimit=2",
        "--RateLimits:SignIn:PermitLimit=100000", "--Logging:LogLevel:Tamblor=Information",
    ];
}
