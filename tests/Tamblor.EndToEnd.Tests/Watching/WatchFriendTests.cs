/*
 * Runs a live match between two clients while a third, a friend of the first, watches it without a
 * seat. The driver plays the two seated clients and steps the watcher beside them, so the match
 * goes on while the test waits for the watcher to be admitted, to catch up and to reach the
 * result. At the end all three boards and the placings must agree. A second test asks to watch
 * without being a friend and expects a refusal that leaves the client where it was.
 */
using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.EndToEnd.Tests.Online;
using Tamblor.Game.Account;
using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;
using Tamblor.Game.Social;
using Tamblor.Game.Onlooking;
using Tamblor.Protocol.Realtime;

using static Tamblor.EndToEnd.Tests.Online.OnlineTable;

namespace Tamblor.EndToEnd.Tests.Watching;

/// <summary>A friend watches a running online match from a board without a seat, caught up from its log and then live.</summary>
[Collection(ServerCollection.Name)]
public sealed class WatchFriendTests(ServerFixture servers)
{
    [Fact]
    public async Task A_friend_watches_a_running_match_to_its_end_on_the_players_board_and_sends_nothing()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var first = OnlinePlayer.SignedIn(server.BaseAddress);
        using var second = OnlinePlayer.SignedIn(server.BaseAddress);
        using var watcher = OnlinePlayer.SignedIn(server.BaseAddress);
        MakeFriends(first, watcher);
        GameClient[] players = [first, second];
        SitAtOneTable(players, TwoPlayerButton);
        WaitForBoards(players);
        WaitForStart(players);
        // The driver is given only the two seated clients, so the watcher's frames are stepped
        // through this hook while they play.
        var driver = new OnlineMatchDriver(players) { Alongside = () => watcher.Host.Step() };
        // Some turns are played before the watcher joins, so that its board has past events to
        // catch up on and not just live ones.
        driver.PlayTurns(6, 120f);

        // The friend's game says it is in a match, which the watcher's friends list hears.
        var firstId = first.PlayFabId;
        watcher.Run(() => PlayFabManager.instance!.GetPlayfabFriends());
        // PlayUntil keeps the match moving while the status travels to the watcher. The status is
        // held as text, hence the culture-free conversion before comparing.
        driver.PlayUntil(() => watcher.Run(() => PlayFabManager.LastFriendStatus(firstId)) == ChatStatus.InMatch.ToString(System.Globalization.CultureInfo.InvariantCulture), 20f, "The friend's status did not say in a match.");

        string? refused = null;
        watcher.Run(() => FriendWatch.Start(watcher.Game, firstId, "First", reason => refused = reason));
        // Waiting ends on a refusal as well as on success, so a refused watcher fails at the next
        // assertion with the reason shown and not after a 60 second timeout.
        driver.PlayUntil(() => refused is not null || watcher.Run(() => Board(watcher) is { CaughtUp: true }), 60f, "The watcher's board did not catch up.");
        Assert.Null(refused);
        watcher.Run(() => Board(watcher)!.LiveSpeed = FastClock);
        driver.PlayUntil(() => first.Run(() => PlayFabManager.instance!.Multiplayer!.Watchers) == 1, 20f, "The players were not told of the watcher.");

        // Whatever the watcher's board would send stays on it.
        var watched = watcher.Run(() => OnlineMatchDriver.Match(watcher)!);
        // Tries two ways of acting for the current player: an event raised straight on the
        // channel, and a roll of that player's dice on the board.
        watcher.Run(() =>
        {
            RoomEvents.Channel.RaiseEvent(new DiceRollEvent(6, watched.currentPlayerIndex));
            watched.playerObjects[watched.currentPlayerIndex].Dice.RollDice();
        });
        // The cast also fails the test if the watcher's channel is of another kind. The expected
        // count is 1 for the two attempts together.
        Assert.Equal(1, watcher.Run(() => ((OnlookerChannel)RoomEvents.Channel).Refused));

        driver.PlayToResult(600f);
        // The watcher follows the players and may still be showing earlier events when they have
        // finished, so its result window gets a wait of its own.
        driver.PlayUntil(() => watcher.Run(() => watched.FinishWindowActive), 120f, "The watcher's board did not reach the result window.");

        // The first player's board is the reference, and the other player's and the watcher's are
        // both compared with it.
        var boards = new[] { first, second, watcher }.Select(d => d.Run(() => OnlineMatchDriver.Board(OnlineMatchDriver.Match(d)!))).ToList();
        Assert.All(boards, board => Assert.Equal(boards[0], board));
        var placings = first.Run(() => OnlineMatchDriver.Match(first)!.playersFinished.Select(s => s.id).ToList());
        Assert.Equal(placings, watcher.Run(() => watched.playersFinished.Select(s => s.id).ToList()));
        Assert.DoesNotContain(first.Host.LogLines, line => line.Message.Contains("Dropped event", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Watching_someone_who_is_not_a_friend_is_refused_with_the_reason()
    {
        var server = await servers.ServerAsync(StoreKind.Sqlite);
        using var player = OnlinePlayer.SignedIn(server.BaseAddress);
        using var stranger = OnlinePlayer.SignedIn(server.BaseAddress);
        string? refused = null;
        var playerId = player.PlayFabId;
        // MakeFriends is not called here, which is the one condition that sets this request apart
        // from the accepted one.
        stranger.Run(() => FriendWatch.Start(stranger.Game, playerId, "Player", reason => refused = reason));
        stranger.WaitUntil(() => refused is not null, "the refusal");
        Assert.False(string.IsNullOrWhiteSpace(refused));
        // A refusal must not leave a half-opened watch behind: the game scene stays unloaded and
        // the client does not count as watching.
        Assert.NotEqual(BoardSceneLoader.GameSceneName, stranger.ActiveScene);
        Assert.False(stranger.Run(() => PlayFabManager.instance!.Multiplayer!.IsWatching));
    }

    /// <summary>
    /// Gives null until some root holds a board with a match to watch. The property patterns in the
    /// tests treat that null as "not yet", so it can be polled from the start.
    /// </summary>
    private static OnlookerBoard? Board(GameClient device) =>
        device.Game.Roots.Select(r => r.GetComponentInChildren<OnlookerBoard>()).FirstOrDefault(b => b is { Watched: not null });

    // Each lists the other: only friends both ways may watch.
    private static void MakeFriends(GameClient first, GameClient second)
    {
        var firstId = first.PlayFabId;
        var secondId = second.PlayFabId;
        Await(first, (ok, failed) => AccountServices.Current!.AddFriend(secondId, ok, failed));
        Await(second, (ok, failed) => AccountServices.Current!.AddFriend(firstId, ok, failed));
    }

    /// <summary>
    /// Turns a callback call into a blocking one by waiting until either callback has set done. The
    /// error is stored before done is set, so a failed call ends the wait at once and is then shown
    /// by Assert.Null.
    /// </summary>
    private static void Await(GameClient client, Action<Action, Action<AccountServiceError>> call)
    {
        var done = false;
        AccountServiceError? error = null;
        client.Run(() => call(() => done = true, e =>
        {
            error = e;
            done = true;
        }));
        client.WaitUntil(() => done, "the account service's answer");
        Assert.Null(error);
    }
}
