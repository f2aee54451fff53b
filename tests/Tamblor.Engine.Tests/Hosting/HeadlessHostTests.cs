/*
 * Checks the headless host itself: how it advances game time and what it records in place of real
 * sound, links, screen captures, vibration and quitting. Tests act on host.Game, mostly inside
 * host.Run, then read the host's lists and counters. Frames last 0.1 game seconds here, so time
 * limits and clip lengths can be worked out in frames.
 */
using Tamblor.Engine.Hosting;

namespace Tamblor.Engine.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    private readonly HeadlessHost host = new(new HeadlessOptions { FrameStep = 0.1f });

    public void Dispose() => host.Dispose();

    [Fact]
    public void RunUntil_checks_before_each_frame_and_gives_up_after_the_timeout_in_game_seconds()
    {
        // The condition is tested before a frame runs, so the host stops at exactly three frames
        // and not one later.
        Assert.True(host.RunUntil(() => host.Game.Time.FrameCount == 3, 5f));
        Assert.Equal(3, host.Game.Time.FrameCount);

        var start = host.Game.Time.UnscaledTimeAsDouble;
        Assert.False(host.RunUntil(() => false, 2f));
        // Two seconds are 20 frames of 0.1. The range allows one extra frame, since summed steps
        // may fall just short of the limit, plus a little rounding slack.
        Assert.InRange(host.Game.Time.UnscaledTimeAsDouble - start, 2.0 - 1e-4, 2.1 + 1e-4);
    }

    [Fact]
    public void Records_what_the_game_played_opened_captured_and_quit_muting_at_zero_volume()
    {
        var click = new SoundClip("click", new short[441], 44100);
        host.Run(() =>
        {
            host.Game.Audio.Play(click);
            // The same clip is played before and after muting, and one entry in SoundsPlayed shows
            // that the muted start was not recorded.
            host.Game.Audio.MasterVolume = 0f;
            host.Game.Audio.Play(click);
            host.Game.OpenUrl("https://example.org/rules");
            host.Game.CaptureScreen("board.png");
            host.Game.Preferences.SetInt("coins", 3);
            host.Game.Quit();
        });

        Assert.Equal(["click"], host.SoundsPlayed);
        Assert.Equal(["https://example.org/rules"], host.UrlsOpened);
        Assert.Equal(["board.png"], host.CapturesRequested);
        Assert.Equal(1, host.QuitRequests);
        Assert.True(host.Game.QuitRequested);
        Assert.True(File.Exists(host.Game.Preferences.FilePath));
    }

    [Fact]
    public void A_stopped_start_falls_silent_while_other_starts_of_the_clip_play_on_to_their_end()
    {
        // 44100 samples at 44100 per second last exactly one second, long enough to still be
        // playing while the test stops one start.
        var tick = new SoundClip("tick", new short[44100], 44100);
        var (first, second, muted) = host.Run(() =>
        {
            var a = host.Game.Audio.Play(tick);
            var b = host.Game.Audio.Play(tick);
            host.Game.Audio.MasterVolume = 0f;
            return (a, b, host.Game.Audio.Play(tick));
        });
        Assert.Equal(["tick", "tick"], host.SoundsPlaying);
        // A start made at zero volume still returns a handle, but one that is already stopped.
        Assert.True(muted.IsStopped);

        host.Run(() =>
        {
            first.Stop();
            // Stopping the same start twice, or stopping the muted one, must add nothing to
            // SoundsStopped.
            first.Stop();
            muted.Stop();
        });
        Assert.Equal(["tick"], host.SoundsStopped);
        Assert.Equal(["tick"], host.SoundsPlaying);
        Assert.False(second.IsStopped);

        // One second covers the clip's full length, so the second start ends by itself.
        host.Advance(1f);
        Assert.Empty(host.SoundsPlaying);
    }

    [Fact]
    public void Vibrating_asks_the_host_and_tells_the_game()
    {
        var told = 0;
        host.Game.Vibrated += () => told++;
        host.Run(host.Game.Vibrate);
        Assert.Equal(1, host.VibrationRequests);
        Assert.Equal(1, told);
    }
}
