/*
 * Stalls one of two devices at a four-seat table that also has computer seats, and checks that the
 * late device still plays the turns in order. Both tests pick the devices by where a computer seat
 * lies next to a player, freeze one while the other plays on, then thaw it and wait for it to
 * catch up. The match then runs to its result, where the boards must agree. The log lines checked
 * at the end show that the stall really made the device hold something back and that no warning
 * reports a dropped event.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Engine;
using Tamblor.Game.Match;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Online;

[Collection(ServerCollection.Name)]
public sealed class LaggingDeviceTests(ServerFixture servers)
{
    [Fact]
    public async Task A_device_still_playing_a_computer_seat_keeps_the_next_players_turn_and_the_boards_stay_equal()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];
        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, seconds: 40f, timeScale: BusyTableClock);
        WaitForStart(devices);

        // The quick device is one whose player comes right after a computer seat.
        var fast = devices.First(d => d.Run(() => ComputerSeatBefore(OnlineMatchDriver.Match(d)!) >= 0));
        var slow = devices.Single(d => d != fast);
        var fastMatch = fast.Run(() => OnlineMatchDriver.Match(fast)!);
        var slowMatch = slow.Run(() => OnlineMatchDriver.Match(slow)!);
        var fastSeat = fast.Run(() => fastMatch.myIndex);
        var computerSeat = fast.Run(() => ComputerSeatBefore(fastMatch));

        var driver = new OnlineMatchDriver(devices);
        // Both devices must be on the computer seat's turn before the freeze, so that the slow one
        // stops inside that turn.
        driver.PlayUntil(() => devices.All(d => d.Run(() => OnlineMatchDriver.Match(d)!.currentPlayerIndex == computerSeat)), 120f, "The computer seat's turn never came on both devices.");

        // The slow device stalls while the quick one finishes the computer seat's turn and plays its player's whole turn.
        driver.Freeze(slow);
        // Waits for the player's turn to begin first; the next wait, for a turn other than
        // fastSeat, would otherwise be met at once while the computer seat is still current.
        driver.PlayUntil(() => fast.Run(() => fastMatch.currentPlayerIndex == fastSeat), 60f, "The quick device never passed the computer seat's turn on.");
        driver.PlayUntil(() => fast.Run(() => fastMatch.currentPlayerIndex != fastSeat || fastMatch.FinishWindowActive), 60f, "The quick device's player never ended the turn.");
        // Proves the slow device is still a whole turn behind when it is thawed.
        Assert.Equal(computerSeat, slow.Run(() => slowMatch.currentPlayerIndex));
        driver.Thaw(slow);
        // Both seats are ruled out because the slow device passes through them in order. With
        // computerSeat 1 and fastSeat 2, it waits through 1 and 2 and stops at 3.
        driver.PlayUntil(() => slow.Run(() => (slowMatch.currentPlayerIndex != computerSeat && slowMatch.currentPlayerIndex != fastSeat) || slowMatch.FinishWindowActive), 60f, "The slow device never played the quick player's turn.");

        driver.PlayToResult(600f);
        driver.AssertBoardsAgree(atLeast: 11);
        var results = devices.Select(d => d.Run(() => string.Join(",", OnlineMatchDriver.Match(d)!.playersFinished.Select(s => s.id)))).ToList();
        Assert.Equal(results[0], results[1]);
        // Without this line in the log the stall might never have delivered an event early, and
        // equal boards would prove nothing about holding.
        Assert.Contains(slow.Host.LogLines, line => line.Level == LogLevel.Info && line.Message.StartsWith("Holding event", StringComparison.Ordinal));
        Assert.DoesNotContain(slow.Host.LogLines, line => line.Level >= LogLevel.Warning && line.Message.StartsWith("Dropped", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_device_that_reads_a_players_whole_turn_in_one_frame_shows_it_before_the_computer_seat_after_plays()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        GameClient[] devices = [first, second];
        SitAtOneTable(devices, FourPlayerButton);
        WaitForBoards(devices, seconds: 40f, timeScale: BusyTableClock);
        WaitForStart(devices);

        // The mover's player comes right before a computer seat; the observer stalls through each of the mover's
        // turns, so it reads the roll, the move and the end of that turn all at once.
        var mover = devices.First(d => d.Run(() => ComputerSeatAfter(OnlineMatchDriver.Match(d)!)));
        var observer = devices.Single(d => d != mover);
        var moverMatch = mover.Run(() => OnlineMatchDriver.Match(mover)!);
        var observerMatch = observer.Run(() => OnlineMatchDriver.Match(observer)!);
        var moverSeat = mover.Run(() => moverMatch.myIndex);
        // Also true once the observer no longer counts the mover's seat as playing, because no
        // further turn of the mover would come to stall on.
        bool Over() => devices.Any(d => d.Run(() => OnlineMatchDriver.Match(d)!.FinishWindowActive)) || !observer.Run(() => observerMatch.IsSeatPlaying(moverSeat));

        var driver = new OnlineMatchDriver(devices);
        var stalls = 0;
        while (!Over())
        {
            driver.PlayUntil(() => Over() || observer.Run(() => observerMatch.currentPlayerIndex == moverSeat), 120f, "The mover's turn never came on the observer.");
            driver.Freeze(observer);
            // Reads only the mover, since the frozen observer cannot show the turn ending.
            driver.PlayUntil(() => mover.Run(() => moverMatch.currentPlayerIndex != moverSeat || moverMatch.FinishWindowActive), 60f, "The mover never ended the turn.");
            driver.Thaw(observer);
            // The observer must leave the mover's turn before the loop repeats, or the first wait
            // would accept the same turn again.
            driver.PlayUntil(() => Over() || observer.Run(() => observerMatch.currentPlayerIndex != moverSeat), 60f, "The observer never played the mover's turn.");
            stalls++;
        }

        driver.PlayToResult(600f);
        driver.AssertBoardsAgree(atLeast: 11);
        // Needs at least four rounds of the loop, so a match that ends early does not pass on too
        // little evidence.
        Assert.True(stalls > 3, $"the observer stalled only {stalls} times");
        Assert.Contains(observer.Host.LogLines, line => line.Level == LogLevel.Info && line.Message.EndsWith("until its last roll or move has been shown.", StringComparison.Ordinal));
        Assert.DoesNotContain(observer.Host.LogLines, line => line.Level >= LogLevel.Warning && line.Message.StartsWith("Dropped", StringComparison.Ordinal));
    }

    /// <summary>
    /// The modulo wraps the last seat to the first: with four seats, index 3 looks at seat 0.
    /// </summary>
    private static bool ComputerSeatAfter(GameGUIController match) =>
        match.playerObjects[(match.myIndex + 1) % match.playerObjects.Count].isBot;

    /// <summary>The computer seat whose turn comes right before the local player's, or -1.</summary>
    private static int ComputerSeatBefore(GameGUIController match)
    {
        // Adding the count first keeps the left side from going negative, as C# would give -1 for
        // -1 % 4. For index 0 of four seats this is 3 % 4 = 3.
        var before = (match.myIndex + match.playerObjects.Count - 1) % match.playerObjects.Count;
        return match.playerObjects[before].isBot ? before : -1;
    }
}
