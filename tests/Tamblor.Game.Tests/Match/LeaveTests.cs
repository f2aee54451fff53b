/*
 * Plays the ways out of a four-seat match and checks what remains afterwards. Leaving goes through
 * a tap, the Escape key or the result window, then the test reads the stored match count, the
 * reset GameManager and the moment the menu opens. The second test covers a player who already has
 * a place, for whom the same board button opens the results and neither counts the match nor
 * leaves.
 */
using Tamblor.Engine;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Match;

/// <summary>Leaving the board: the local count of matches left, the menu a second later, and a placed player seeing the results instead.</summary>
public sealed class LeaveTests
{
    public enum Way
    {
        LeaveButton,
        BackKey,
        ResultWindowButton,
    }

    [Theory]
    [InlineData(Way.LeaveButton)]
    [InlineData(Way.BackKey)]
    [InlineData(Way.ResultWindowButton)]
    public void Leaving_counts_the_match_and_opens_the_menu_one_second_later(Way way)
    {
        using var fixture = new MatchFixture(4);
        fixture.Host.Advance(2f);
        switch (way)
        {
            case Way.LeaveButton:
                fixture.Host.Tap(fixture.Host.Run(() => fixture.Host.Game.FindPath("GameCanvas/LeaveButton")!));
                break;
            case Way.BackKey:
                fixture.Host.PressKey(Key.Escape);
                break;
            case Way.ResultWindowButton:
                // The button tapped below belongs to the result window, so the match is finished
                // first and a frame runs before the tap.
                fixture.Run(fixture.Match.StopAndFinishGame);
                fixture.Host.Step();
                fixture.Host.Tap(fixture.Host.Run(() => fixture.Match.GameFinishWindow!.FindDeep("LeaveButton")!));
                break;
        }

        // The read falls back to 1 when nothing is stored, so 2 shows that leaving wrote the key.
        Assert.Equal(2, fixture.Host.Run(() => fixture.Host.Game.Preferences.GetInt(GameGUIController.GamesPlayedKey, 1)));
        var manager = fixture.Manager;
        Assert.False(manager.offlineMode);
        Assert.All(manager.opponentsIDs, id => Assert.Equal(string.Empty, id));
        Assert.Equal(1, manager.readyPlayersCount);
        // The two advances straddle the delay: no menu 0.1 seconds before it ends, one opening 0.1
        // seconds after.
        fixture.Host.Advance(GameGUIController.MenuDelay - 0.1f);
        Assert.Equal(0, fixture.MenuOpened);
        fixture.Host.Advance(0.2f);
        Assert.Equal(1, fixture.MenuOpened);

        // Leaving again must not count the same match twice, so the stored value stays at 2.
        fixture.Run(() => fixture.Match.LeaveGame(true));
        fixture.Host.Advance(2f);
        Assert.Equal(2, fixture.Host.Run(() => fixture.Host.Game.Preferences.GetInt(GameGUIController.GamesPlayedKey, 1)));
    }

    [Fact]
    public void A_placed_player_pressing_the_boards_leave_button_sees_the_result_window_and_stays()
    {
        using var fixture = new MatchFixture(4);
        // Placing the local player does not open the result window by itself, so the tap below is
        // what opens it.
        fixture.Run(() => fixture.Match.SetFinishGame(MatchFixture.MyId, true));
        Assert.False(fixture.Match.FinishWindowActive);

        fixture.Host.Tap(fixture.Host.Run(() => fixture.Host.Game.FindPath("GameCanvas/LeaveButton")!));
        fixture.Host.Advance(2f);

        Assert.True(fixture.Match.FinishWindowActive);
        Assert.True(fixture.ResultWindow.Window!.ActiveSelf);
        Assert.Equal(0, fixture.MenuOpened);
        // HasKey is asked instead of a value because a missing key proves that no count was
        // written.
        Assert.False(fixture.Host.Run(() => fixture.Host.Game.Preferences.HasKey(GameGUIController.GamesPlayedKey)));
    }
}
