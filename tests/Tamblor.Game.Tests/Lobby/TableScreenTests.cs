/*
 * Checks the table screen, where the player picks the game variant and the fee before Play. Each
 * test opens a kind through LobbyFixture and taps toggles or fee buttons, then compares the
 * controls on the screen with the mode and fee kept in the GameManager. The two can differ on
 * purpose: closing the screen resets its fee label but leaves the manager's fee for what follows.
 */
using Tamblor.Game.Constants;
using Tamblor.Game.Lobby;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Lobby;

public sealed class TableScreenTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each test case, so every row starts with a fresh lobby
    /// and no choices carried over.
    /// </summary>
    private readonly LobbyFixture lobby = new();

    public void Dispose() => lobby.Dispose();

    [Theory]
    [InlineData(0, MyGameMode.Classic)]
    [InlineData(1, MyGameMode.Quick)]
    [InlineData(2, MyGameMode.Master)]
    public void The_variant_toggles_are_Classic_Quick_Master_in_that_order(int toggle, MyGameMode expected)
    {
        lobby.Open(MyGameType.Computer);
        lobby.Tap(lobby.Table.Toggles[toggle]);

        Assert.Equal(expected, lobby.Manager.mode);
        // Exactly the tapped toggle may be on, so choosing one variant must switch the others off.
        Assert.Equal([toggle], Enumerable.Range(0, 3).Where(i => lobby.Table.Toggles[i].IsOn));
    }

    /// <summary>
    /// Presses beyond either end are lost and not saved up. Nine plus presses stop at tier 7, and
    /// nine minus presses from there reach 0 and stop. Five up and two down end on tier 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(7, 0, 7)]
    [InlineData(9, 0, 7)]
    [InlineData(0, 2, 0)]
    [InlineData(5, 2, 3)]
    [InlineData(9, 9, 0)]
    public void The_fee_ladder_moves_one_tier_a_press_within_its_eight_tiers(int plus, int minus, int tier)
    {
        lobby.Open(MyGameType.Computer);
        var table = lobby.Table;
        for (var i = 0; i < plus; i++)
        {
            lobby.Tap(table.PlusButton!);
        }
        for (var i = 0; i < minus; i++)
        {
            lobby.Tap(table.MinusButton!);
        }

        Assert.Equal(tier, table.currentBidIndex);
        Assert.Equal(StaticStrings.bidValuesStrings[tier], table.bidText!.Content);
        Assert.Equal(StaticStrings.bidValues[tier], lobby.Manager.payoutCoins);
        // Each button is disabled at its own end of the ladder: minus on tier 0, plus on tier 7.
        Assert.Equal(tier > 0, table.MinusButton!.Interactable);
        Assert.Equal(tier < 7, table.PlusButton!.Interactable);
    }

    [Fact]
    public void Every_opening_starts_at_Classic_and_500_and_closing_keeps_the_fee_that_was_chosen()
    {
        lobby.Open(MyGameType.Computer);
        lobby.Tap(lobby.Table.Toggles[2]);
        lobby.Tap(lobby.Table.PlusButton!);
        lobby.Tap(lobby.Table.PlusButton!);

        // Two presses took the fee from 500 to 10000. Closing puts the label back to 500 but keeps
        // 10000 in the manager, as the match still needs the chosen amount.
        lobby.Host.Run(lobby.Table.HideThisScreen);
        Assert.Equal(10000, lobby.Manager.payoutCoins);
        Assert.Equal("500", lobby.Table.bidText!.Content);

        // Opening again, even for another kind, is what resets the manager's mode and fee.
        lobby.Open(MyGameType.TwoPlayer);
        Assert.Equal(MyGameMode.Classic, lobby.Manager.mode);
        Assert.Equal(500, lobby.Manager.payoutCoins);
        Assert.True(lobby.Table.Toggles[0].IsOn);
        Assert.False(lobby.Table.Toggles[2].IsOn);
    }

    /// <summary>
    /// This lobby has no matchmaker, so Play stays disabled for the three kinds that need rooms.
    /// Only the computer kind can be played, and only it shows the seat choice.
    /// </summary>
    [Theory]
    [InlineData(MyGameType.TwoPlayer, "Two Players", false)]
    [InlineData(MyGameType.FourPlayer, "Four Players", false)]
    [InlineData(MyGameType.Private, "Private Room", false)]
    [InlineData(MyGameType.Computer, GameConfigrationController.ComputerTitle, true)]
    public void The_title_follows_the_kind_and_play_needs_the_rooms_service_except_against_the_computer(MyGameType kind, string title, bool playable)
    {
        lobby.Open(kind);
        lobby.Host.Step();

        Assert.Equal(title, lobby.Table.TitleText!.Content);
        Assert.Equal(playable, lobby.Table.play!.Interactable);
        Assert.Equal(kind == MyGameType.Computer, lobby.Table.computerSeats!.ActiveSelf);
    }

    [Fact]
    public void Back_leaves_the_table_screen_and_offline_play()
    {
        lobby.Open(MyGameType.Computer);
        // Set by hand so that the false below can only come from leaving the screen.
        lobby.Host.Run(() => GameManager.Instance.offlineMode = true);

        lobby.Host.PressKey(Tamblor.Engine.Key.Escape);

        Assert.False(lobby.Table.GameObject.ActiveSelf);
        Assert.False(lobby.Manager.offlineMode);
        // The table screen uses up the key press, so it must not also count as a request to quit
        // the game.
        Assert.Equal(0, lobby.Host.QuitRequests);
    }
}
