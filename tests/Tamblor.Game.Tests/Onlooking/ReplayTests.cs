/*
 * Plays computer matches to the end, takes the replay their recorder kept, and plays it again on a
 * separate host. PlayAndKeep supplies the replay together with the placings and final squares,
 * which the replayed board must reproduce. Other tests send the replay through a file, pause and
 * step it, or read files that must be refused. ReplayFixture opens a replay as a watcher, and
 * PlayToTheEnd there only waits, since the moves come from the log.
 */
using Tamblor.Game.Match;
using Tamblor.Game.Replays;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Tests.Match;

namespace Tamblor.Game.Tests.Onlooking;

/// <summary>Matches against the computer kept on the device and played again on a board without a seat.</summary>
public sealed class ReplayTests
{
    [Theory]
    [InlineData(2, MyGameMode.Classic, 2)]
    [InlineData(4, MyGameMode.Quick, 2)]
    [InlineData(4, MyGameMode.Master, 1)]
    public void A_replay_of_a_computer_match_ends_as_the_match_did(int seats, MyGameMode mode, int speed)
    {
        var (kept, placings, squares) = PlayAndKeep(seats, mode);

        // This host starts from a different default seed than the played match, so equal results
        // have to come from the log and not from repeated random numbers.
        using var replay = new ReplayFixture();
        replay.Open(kept);
        replay.Host.Run(() => replay.Board.SetSpeed(speed));
        Assert.True(replay.PlayToTheEnd(), "The replay did not reach its result window.");

        var match = replay.Match;
        Assert.Equal(kept.Orientation, match.boardOrientation);
        Assert.Equal(placings, match.playersFinished.Select(seat => seat.id));
        Assert.Equal(squares, ReplayFixture.Squares(match));
        var result = replay.Host.Run(() => match.GameFinishWindow!.GetComponent<GameFinishWindowController>()!);
        Assert.True(replay.Host.Run(() => result.Window!.ActiveSelf));
        Assert.Equal(GameFinishWindowController.ReplayTitle, replay.Host.Run(() => result.Title!.Content));
        // The speed chosen for the replay must not outlast it: the time scale is back at 1 once
        // the results show.
        Assert.Equal(1f, replay.Host.Run(() => replay.Host.Game.Time.TimeScale));
    }

    [Theory]
    [InlineData(ReplayFile.CurrentVersion)]
    [InlineData(ReplayFile.OldestVersion)]
    public void A_replay_saved_to_a_file_and_opened_again_plays_the_same_and_faces_as_played_where_the_file_says(int version)
    {
        var (kept, placings, squares) = PlayAndKeep(2, MyGameMode.Quick);
        // A fresh GUID in the name keeps test runs from sharing a file.
        var path = Path.Combine(Path.GetTempPath(), $"tamblor-replay-{Guid.NewGuid():N}.json");
        try
        {
            // A file of the first version knows nothing of the board's orientation.
            ReplayFiles.Write(path, version == ReplayFile.CurrentVersion ? kept : kept with { Version = version, Orientation = null });
            var read = ReplayFiles.Read(path);
            Assert.Equal(kept.Log.Items.Count, read.Log.Items.Count);
            // A file of the oldest version must read back with a null orientation, not with a
            // made-up one.
            Assert.Equal(version == ReplayFile.CurrentVersion ? kept.Orientation : null, read.Orientation);

            using var replay = new ReplayFixture();
            replay.Open(read);
            replay.Host.Run(() => replay.Board.SetSpeed(2));
            Assert.True(replay.PlayToTheEnd());
            Assert.Equal(placings, replay.Match.playersFinished.Select(seat => seat.id));
            Assert.Equal(squares, ReplayFixture.Squares(replay.Match));
            // Without a stored orientation the board may face any way, so only placings and
            // squares are compared in that case.
            if (read.Orientation is { } orientation)
            {
                Assert.Equal(orientation, replay.Match.boardOrientation);
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_paused_replay_shows_nothing_new_a_step_shows_one_item_to_its_end_and_save_writes_a_replay_that_reads_back()
    {
        var (kept, _, _) = PlayAndKeep(2, MyGameMode.Quick);
        using var replay = new ReplayFixture();
        replay.Open(kept);
        var board = replay.Board;
        // Waits for four delivered items, so that the pause falls within the match and not before
        // its first move.
        Assert.True(replay.Host.RunUntil(() => board.Delivered >= 4, 600f), "The replay did not start.");

        replay.Host.Run(board.TogglePause);
        // Takes the delivered count and the squares as one value, so a single comparison shows
        // whether either changed.
        var paused = replay.Host.Run(() => (board.Delivered, Squares: string.Join(" | ", ReplayFixture.Squares(replay.Match))));
        // Steps by frames, because the paused game's time scale is 0 and a wait in game time would
        // get nowhere.
        replay.Host.StepFrames(300);
        Assert.Equal(paused, replay.Host.Run(() => (board.Delivered, Squares: string.Join(" | ", ReplayFixture.Squares(replay.Match)))));
        Assert.Equal(0f, replay.Host.Run(() => replay.Host.Game.Time.TimeScale));

        replay.Host.Run(board.Step);
        // A step ends only when its item has played out and the time scale is 0 again; the count
        // alone rises before that.
        Assert.True(replay.Host.RunUntil(() => board.Delivered == paused.Delivered + 1 && replay.Host.Game.Time.TimeScale == 0f, 600f), "The step did not end paused.");
        // More frames after the step show that it delivered exactly one item and did not resume
        // the replay.
        replay.Host.StepFrames(300);
        Assert.Equal(paused.Delivered + 1, replay.Host.Run(() => board.Delivered));
        Assert.True(replay.Host.Run(() => board.Paused));

        replay.Host.Run(board.Save);
        var saved = replay.Host.Run(() => Directory.GetFiles(LocalReplays.Of(replay.Host.Game).SavedFolder));
        var file = ReplayFiles.Read(Assert.Single(saved));
        // Saving in mid-replay writes the full log, not just the items delivered so far.
        Assert.Equal(kept.Log.Items.Count, file.Log.Items.Count);
        Assert.Equal(replay.Match.boardOrientation, file.Orientation);
        Assert.StartsWith("Saved as ", replay.Host.Run(() => board.Status!.Content), StringComparison.Ordinal);

        // The replay must still be able to finish after a pause, a step and a save.
        replay.Host.Run(board.TogglePause);
        Assert.True(replay.PlayToTheEnd());
    }

    /// <summary>
    /// The cases fail at different stages: versions 0 and 3 lie outside the supported range,
    /// orientation 4 is past the last quarter turn, 3, an array is valid JSON but no replay, and a
    /// version 1 object gets past the version check and then lacks its summary.
    /// </summary>
    [Theory]
    [InlineData("{\"version\":3}", "replay version 3")]
    [InlineData("{\"version\":0}", "replay version 0")]
    [InlineData("{\"version\":2,\"orientation\":4}", "orientation 4")]
    [InlineData("[1,2]", "not a Tamblor replay")]
    [InlineData("{\"version\":1}", "lacks its summary")]
    public void A_file_that_is_not_a_replay_is_refused_with_its_reason(string content, string reason)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tamblor-bad-{Guid.NewGuid():N}.json");
        File.WriteAllText(path, content);
        try
        {
            var refused = Assert.Throws<ReplayFileException>(() => ReplayFiles.Read(path));
            Assert.Contains(reason, refused.Message, StringComparison.Ordinal);
            // The message opens with the path, so a reader can tell which file was refused.
            Assert.StartsWith(path, refused.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Plays a match by taps until the result window opens, then returns the recorder's replay with
    /// the placings as ids and the final squares. It also asserts that the recorder kept something
    /// and that the replay button shows, so a recording failure surfaces here and not in the
    /// replay.
    /// </summary>
    private static (ReplayFile Kept, List<string> Placings, List<string> Squares) PlayAndKeep(int seats, MyGameMode mode)
    {
        // Runs at eight times normal speed to shorten the match. The fixture is disposed on
        // return, so the results are handed back as lists and a replay that do not need the host.
        using var played = new MatchFixture(seats, mode, timeScale: 8f);
        Assert.True(played.PlayToTheEnd(byKeys: false), "The match did not reach its result window.");
        var kept = played.Host.Run(() => played.Match.GameObject.GetComponent<MatchRecorder>()!.Kept);
        Assert.NotNull(kept);
        Assert.Equal(played.Match.boardOrientation, kept.Orientation);
        Assert.Equal(GameFinishWindowController.PlayedTitle, played.Host.Run(() => played.ResultWindow.Title!.Content));
        Assert.True(played.Host.Run(() => played.Host.Game.FindRoot(GameSceneBuilder.CanvasName)!.FindDeep(OnlookerBarBuilder.ReplayButtonName)!.ActiveSelf));
        List<string> placings = [.. played.Match.playersFinished.Select(seat => seat.id)];
        return (kept, placings, ReplayFixture.Squares(played.Match));
    }
}
