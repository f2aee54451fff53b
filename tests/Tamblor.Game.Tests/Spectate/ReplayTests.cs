/*
 * Plays a computer match to its end, takes the record it kept, and checks that a replay of it
 * gives the same finishing order and the same squares. PlayAndKeep supplies the record with the
 * expected results, and ReplayFixture runs the replay on a host of its own. One test hands the
 * record over in memory, the other sends it through a file first.
 */
using Tamblor.Game.Match;
using Tamblor.Game.Replays;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Tests.Match;

namespace Tamblor.Game.Tests.Spectate;

/// <summary>Matches against the computer kept on the device and played again on a board without a seat.</summary>
public sealed class ReplayTests
{
    [Theory]
    [InlineData(2, MyGameMode.Classic, 2)]
    [InlineData(4, MyGameMode.Quick, 2)]
    [InlineData(4, MyGameMode.Master, 1)]
    public void A_replay_of_a_computer_match_ends_as_the_match_did(int seats, MyGameMode mode, int speed)
    {
        // The match's fixture is already disposed when this returns, so the replay has only the
        // kept record to work from.
        var (kept, placings, squares) = PlayAndKeep(seats, mode);

        using var replay = new ReplayFixture();
        replay.Open(kept);
        replay.Host.Run(() => replay.Board.SetSpeed(speed));
        Assert.True(replay.PlayToTheEnd(), "The replay did not reach its result window.");

        var match = replay.Match;
        Assert.Equal(placings, match.playersFinished.Select(seat => seat.id));
        Assert.Equal(squares, ReplayFixture.Squares(match));
        Assert.True(replay.Host.Run(() => match.GameFinishWindow!.GetComponent<GameFinishWindowController>()!.Window!.ActiveSelf));
        // The time scale must be back at 1 once the replay ends, also in the cases that ran at
        // speed 2.
        Assert.Equal(1f, replay.Host.Run(() => replay.Host.Game.Time.TimeScale));
    }

    [Fact]
    public void A_replay_saved_to_a_file_and_opened_again_plays_the_same()
    {
        var (kept, placings, squares) = PlayAndKeep(2, MyGameMode.Quick);
        // The random part of the name keeps test runs that overlap from sharing a file, and the
        // finally block removes it even when an assertion fails.
        var path = Path.Combine(Path.GetTempPath(), $"tamblor-replay-{Guid.NewGuid():N}.json");
        try
        {
            ReplayFiles.Write(path, kept);
            var read = ReplayFiles.Read(path);
            // Comparing the counts first makes entries lost in the file show up as such, and not
            // as a replay that ends differently.
            Assert.Equal(kept.Log.Items.Count, read.Log.Items.Count);

            using var replay = new ReplayFixture();
            replay.Open(read);
            replay.Host.Run(() => replay.Board.SetSpeed(2));
            Assert.True(replay.PlayToTheEnd());
            Assert.Equal(placings, replay.Match.playersFinished.Select(seat => seat.id));
            Assert.Equal(squares, ReplayFixture.Squares(replay.Match));
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static (ReplayFile Kept, List<string> Placings, List<string> Squares) PlayAndKeep(int seats, MyGameMode mode)
    {
        using var played = new MatchFixture(seats, mode, timeScale: 8f);
        Assert.True(played.PlayToTheEnd(byKeys: false), "The match did not reach its result window.");
        // The record is read only after the match has reached its result window, and the placings
        // are copied into a list of ids before the fixture is disposed on return.
        var kept = played.Host.Run(() => played.Match.GameObject.GetComponent<MatchRecorder>()!.Kept);
        Assert.NotNull(kept);
        Assert.True(played.Host.Run(() => played.Host.Game.FindRoot(GameSceneBuilder.CanvasName)!.FindDeep(SpectatorBarBuilder.ReplayButtonName)!.ActiveSelf));
        List<string> placings = [.. played.Match.playersFinished.Select(seat => seat.id)];
        return (kept, placings, ReplayFixture.Squares(played.Match));
    }
}
