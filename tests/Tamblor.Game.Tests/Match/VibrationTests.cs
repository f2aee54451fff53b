/*
 * Checks the dice shake from its trigger to its end, with the setting on and off. The setting is
 * stored first, the match then runs until the local player may roll, and the dice is examined
 * during the shake and after it.
 */
using Tamblor.Game.Constants;
using Tamblor.Game.Match;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Tests.Match;

/// <summary>The vibration setting on the desktop: the local dice shakes when the player may roll.</summary>
public sealed class VibrationTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_local_dice_shakes_when_the_player_may_roll_only_with_vibrations_on_and_comes_back_to_rest(bool on)
    {
        using var fixture = new MatchFixture(2);
        // Stored before the readiness poll, so the setting is in place when the first roll is
        // offered.
        fixture.Run(() => SettingsFlags.Store(fixture.Host.Game.Preferences, StaticStrings.VibrationsKey, on));
        var dice = fixture.MyDice.GameObject;
        var rest = dice.Rotation;

        fixture.Host.RunUntil(() => fixture.MayRoll, GameGUIController.ReadinessPoll + 1f);
        // An eighth of the shake's length lands in mid-swing, where the rotation differs from
        // rest.
        fixture.Host.Advance(VibrationShake.Seconds / 8f);

        Assert.Equal(on ? 1 : 0, fixture.Host.VibrationRequests);
        Assert.Equal(on, dice.GetComponent<VibrationShake>()!.IsShaking);
        Assert.Equal(on, dice.Rotation != rest);
        // Checked only with vibrations on: zero seconds until the next work means the game asks
        // for frames without a pause.
        Assert.True(!on || fixture.Host.Game.SecondsUntilScheduledWork() == 0, "A running shake keeps frames coming.");
        fixture.Host.Advance(VibrationShake.Seconds);
        Assert.Equal(rest, dice.Rotation);
        Assert.All(fixture.Match.playerObjects.Where(seat => seat != fixture.Me), seat => Assert.Null(seat.Dice.GameObject.GetComponent<VibrationShake>()));
    }
}
