/*
 * Drives the turn countdown by moving the game clock forward and reading the timer image, the
 * sounds and the sent events. The tests first advance just past GameGUIController.ReadinessPoll,
 * so that the countdown is running before anything is timed. The image goes from 1 to 0 over 20
 * seconds, which leaves a quarter after 15.
 */
using Tamblor.Engine.UI;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Game;

namespace Tamblor.Game.Tests.Match;

/// <summary>The turn countdown: twenty seconds per decision, a warning once per board screen, the local turn passing when it runs out.</summary>
public sealed class CountdownTests
{
    private const string Warning = "timer-warning";

    [Fact]
    public void A_decision_left_for_twenty_seconds_passes_the_local_turn_as_a_finished_move_would_and_warns_once_at_a_quarter()
    {
        using var fixture = new MatchFixture(2);
        var match = fixture.Match;
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        Assert.Same(fixture.Me, fixture.OnTurn);
        var start = fixture.Host.Game.Time.Time;

        // The two steps stand on either side of the 15 second mark: 14.9 is silent, 15.1 has
        // sounded.
        fixture.Host.Advance(14.9f);
        Assert.Equal(0, fixture.SoundCount(Warning));
        fixture.Host.Advance(0.2f);
        Assert.Equal(1, fixture.SoundCount(Warning));

        fixture.Host.RunUntil(() => fixture.OnTurn != fixture.Me, 10f);
        var passedAfter = fixture.Host.Game.Time.Time - start;
        // The margin allows for start being read slightly after the countdown began.
        Assert.InRange(passedAfter, 20f - 0.05f, 20f + 0.05f);
        // Exactly one end of turn goes out, carrying the local seat's index 0, so the other
        // clients see an ordinary end of turn.
        Assert.Equal([((byte)EnumPhoton.NextPlayerTurn, (object?)0)], fixture.Channel.Sent.Where(e => e.Code == (byte)EnumPhoton.NextPlayerTurn));
        Assert.False(fixture.MayRoll);
        Assert.False(fixture.Me.timer!.ActiveSelf);
        Assert.Equal(1f, fixture.Me.timer.GetComponent<Image>()!.FillAmount);

        // The computer plays its turn and the local seat is then left to run out a second time.
        // That countdown passes the quarter mark too, yet the count of warnings stays at one.
        Assert.True(fixture.Host.RunUntil(() => fixture.OnTurn == fixture.Me && fixture.MayRoll, 60f));
        fixture.Host.RunUntil(() => fixture.OnTurn != fixture.Me, 25f);
        Assert.NotSame(fixture.Me, fixture.OnTurn);
        Assert.Equal(1, fixture.SoundCount(Warning));
    }

    [Fact]
    public void A_roll_late_in_the_countdown_pauses_it_and_the_shown_value_brings_a_full_countdown()
    {
        using var fixture = new MatchFixture(2);
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        fixture.Host.Advance(19f);
        var timer = fixture.Me.timer!.GetComponent<Image>()!;
        // About one second of 20 is left, and 1 / 20 is 0.05.
        Assert.InRange(timer.FillAmount, 0.04f, 0.06f);

        fixture.Host.Tap(fixture.MyDice.button!);
        Assert.True(fixture.MyTimer.paused);
        // Had the countdown gone on, 0.4 seconds would take 0.02 off the fill and bring it to
        // about 0.03, outside the range checked below.
        fixture.Host.Advance(0.4f);
        Assert.True(fixture.MyTimer.paused);
        Assert.InRange(timer.FillAmount, 0.04f, 0.06f);
        Assert.True(fixture.Host.RunUntil(() => fixture.MyDice.diceValueObject!.ActiveSelf, 1f));

        Assert.Same(fixture.Me, fixture.OnTurn);
        Assert.Equal(1f, timer.FillAmount);
        // The countdown runs on only if the roll lets a pawn move. Without a highlighted pawn
        // there is nothing to decide, so it stays paused.
        Assert.Equal(fixture.Highlighted().Count == 0, fixture.MyTimer.paused);
    }

    [Fact]
    public void Only_the_countdown_of_the_seat_on_turn_is_shown_and_hiding_one_refills_it()
    {
        using var fixture = new MatchFixture(4, firstPlayer: 2);
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        var match = fixture.Match;
        Assert.Equal([false, false, true, false], match.playerObjects.Select(seat => seat.timer!.ActiveSelf));
        Assert.All(match.PlayersTimers, t => Assert.Same(GameSounds.TimerWarning, t.GetComponent<UpdatePlayerTimer>()!.audioSources[0]));
        // The timer of seat 0 is marked as the local player's even though seat 2 is on turn: the
        // mark follows the owner of the seat, not the turn.
        Assert.Equal([true, false, false, false], match.PlayersTimers.Select(t => t.GetComponent<UpdatePlayerTimer>()!.myTimer));

        // One second brings the fill down to about 0.95, so that the refill by StopTimers can be
        // told from a timer that never moved.
        fixture.Host.Advance(1f);
        var onTurn = fixture.OnTurn.timer!;
        Assert.True(onTurn.GetComponent<Image>()!.FillAmount < 1f);
        fixture.Run(match.StopTimers);
        Assert.All(match.playerObjects, seat => Assert.False(seat.timer!.ActiveSelf));
        Assert.Equal(1f, onTurn.GetComponent<Image>()!.FillAmount);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("empty")]
    [InlineData("hide")]
    public void The_warning_sounds_from_a_quarter_left_until_the_countdown_pauses_empties_or_hides_and_never_again_in_the_match(string ending)
    {
        // The remote seat is on turn, so an empty countdown stays shown and only the emptying can stop the warning.
        using var fixture = new MatchFixture(2, firstPlayer: ending == "empty" ? 1 : 0, remotePlayers: ["REMOTE"]);
        var match = fixture.Match;
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        var countdown = fixture.OnTurn.timer!;
        fixture.Host.Advance(15.2f);
        Assert.Equal([Warning], fixture.Host.SoundsPlaying);

        switch (ending)
        {
            case "pause":
                fixture.Run(match.PauseTimers);
                break;
            case "empty":
                // 15.2 + 4.5 is 19.7 seconds, so the warning still sounds. The next half second
                // passes 20 and empties the image.
                fixture.Host.Advance(4.5f);
                Assert.Equal([Warning], fixture.Host.SoundsPlaying);
                fixture.Host.Advance(0.5f);
                Assert.True(countdown.ActiveSelf);
                Assert.Equal(0f, countdown.GetComponent<Image>()!.FillAmount);
                break;
            default:
                fixture.Run(match.StopTimers);
                break;
        }
        Assert.Empty(fixture.Host.SoundsPlaying);
        // The sound must have been cut off, not merely have played to its end.
        Assert.Equal([Warning], fixture.Host.SoundsStopped);

        // A fresh countdown of 16 seconds passes the quarter mark again, which would raise the
        // count to two if the warning were tied to a single countdown.
        fixture.Run(match.restartTimer);
        fixture.Run(match.StartTimer);
        fixture.Host.Advance(16f);
        Assert.Equal(1, fixture.SoundCount(Warning));
    }
}
