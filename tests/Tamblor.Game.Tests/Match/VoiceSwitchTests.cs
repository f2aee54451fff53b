/*
 * Checks when the board offers voice switches and what they change. Visibility depends on the
 * match being online and on a remote player having a seat. The second test follows one choice from
 * the tap to the engine and the stored preferences, then into a second board loaded on the same
 * host.
 */
using Tamblor.Game.Constants;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Tests.Match;

/// <summary>The board's microphone and loudspeaker switches: shown only with another person at the table, stored, and applied to the voice engine.</summary>
public sealed class VoiceSwitchTests
{
    /// <summary>
    /// An online match with computers alone hides the switches too, so being online is not enough;
    /// one remote player among four seats is.
    /// </summary>
    [Theory]
    [InlineData(2, true, new string[0], false)]
    [InlineData(2, false, new string[0], false)]
    [InlineData(4, false, new[] { "REMOTE1" }, true)]
    [InlineData(4, false, new[] { "REMOTE1", "REMOTE2", "REMOTE3" }, true)]
    public void The_switches_show_only_online_with_another_person_at_the_table(int seats, bool offline, string[] remote, bool shown)
    {
        using var fixture = new MatchFixture(seats, offline: offline, type: offline ? MyGameType.Computer : MyGameType.FourPlayer, remotePlayers: remote);

        Assert.Equal(shown, fixture.Match.micToggle!.GameObject.ActiveSelf);
        Assert.Equal(shown, fixture.Match.soundToggle!.GameObject.ActiveSelf);
        Assert.Equal(shown, fixture.Host.Run(() => MatchVoiceSwitches.Open) is not null);
        // The engine exists even where the switches are hidden, so its presence cannot be used to
        // tell whether voice is offered.
        Assert.NotNull(fixture.Match.mRtcEngine);
    }

    [Fact]
    public void Switching_the_loudspeaker_and_microphone_off_is_stored_applied_and_kept_for_the_next_match()
    {
        using var fixture = new MatchFixture(4, offline: false, type: MyGameType.FourPlayer, remotePlayers: ["REMOTE1"]);
        var engine = fixture.Match.mRtcEngine!;
        Assert.Equal((100, true), (engine.PlaybackVolume, engine.LocalAudioEnabled));

        fixture.Host.Tap(fixture.Match.soundToggle!.GameObject);
        fixture.Host.Tap(fixture.Match.micToggle!.GameObject);

        Assert.Equal((0, false), (engine.PlaybackVolume, engine.LocalAudioEnabled));
        var preferences = fixture.Host.Game.Preferences;
        // The stored values are inverted: 1 means switched off, and the last step shows 0 after
        // switching on again.
        Assert.Equal((1, 1), (preferences.GetInt(StaticStrings.ChatSpeaker), preferences.GetInt(StaticStrings.Microphone)));

        // Loading the board again on the same host keeps preferences and engine, as a next match
        // in the same session would.
        fixture.Run(() => fixture.Host.Game.Scenes.LoadScene(GameSceneBuilder.SceneName));
        fixture.Host.Step();
        fixture.Host.Step();
        // The fixture's Match still refers to the first board, so the new controller is looked up
        // here.
        var next = fixture.Host.Run(() => fixture.Host.Game.FindRoot(GameSceneBuilder.CanvasName)!.GetComponent<GameGUIController>()!);

        Assert.NotSame(fixture.Match, next);
        // The second board takes over the same engine, so its volume and microphone state must
        // match the switches it shows.
        Assert.Same(engine, next.mRtcEngine);
        Assert.False(next.soundToggle!.IsOn);
        Assert.False(next.micToggle!.IsOn);
        Assert.Equal((0, false), (engine.PlaybackVolume, engine.LocalAudioEnabled));

        fixture.Host.Tap(next.soundToggle.GameObject);
        Assert.Equal((100, 0), (engine.PlaybackVolume, preferences.GetInt(StaticStrings.ChatSpeaker)));
    }
}
