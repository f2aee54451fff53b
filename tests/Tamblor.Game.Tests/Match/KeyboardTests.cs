/*
 * Drives a two-seat match through the headless host's keyboard input. The first test checks the
 * roll key before and during the local player's turn. The second puts the local pawns on chosen
 * squares, highlights those that can move four, and then presses a digit. The key goes through the
 * host, while pawn setup runs inside the fixture's Run.
 */
using Tamblor.Engine;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Match;

/// <summary>Keyboard play beside taps: Space rolls the local dice when it may be rolled, 1 to 4 pick a highlighted pawn.</summary>
public sealed class KeyboardTests
{
    [Fact]
    public void Space_rolls_the_local_dice_only_while_it_invites_a_roll()
    {
        // Seat 1 starts and the local player is seat 0, so the first Space comes out of turn and
        // must leave the dice animation off.
        using var fixture = new MatchFixture(2, firstPlayer: 1);
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        Assert.NotSame(fixture.Me, fixture.OnTurn);
        fixture.Host.PressKey(Key.Space);
        Assert.False(fixture.MyDice.diceAnim!.ActiveSelf);

        Assert.True(fixture.Host.RunUntil(() => fixture.MayRoll, 30f));
        fixture.Host.PressKey(Key.Space);
        Assert.False(fixture.MayRoll);
        Assert.True(fixture.MyDice.diceAnim!.ActiveSelf);
        Assert.Contains(fixture.Channel.Sent, e => e.Code == (byte)EnumGame.DiceRoll);
    }

    [Theory]
    [InlineData(Key.Digit1, 0)]
    [InlineData(Key.Digit2, 1)]
    [InlineData(Key.Digit3, 3)]
    [InlineData(Key.Digit4, -1)]
    public void A_digit_moves_that_highlighted_pawn_of_the_local_player_in_pawn_order(Key key, int movedPawn)
    {
        using var fixture = new MatchFixture(2);
        fixture.Host.Advance(GameGUIController.ReadinessPoll + 0.05f);
        var board = fixture.Host.Run(() => (LudoGameController)GameManager.Instance.miniGame!);
        // Pawn 2 is off the board at -1, so digits count the highlighted pawns 0, 1 and 3: Digit3
        // moves pawn 3 from 20 to 24, and Digit4 finds no fourth pawn.
        int[] starts = [3, 10, -1, 20];
        fixture.Run(() =>
        {
            for (var p = 0; p < starts.Length; p++)
            {
                Stand(fixture.Me.Pawn(p), starts[p]);
            }
            board.HighlightPawnsToMove(4);
        });
        Assert.Equal([0, 1, 3], fixture.Highlighted().Select(p => p.index));

        fixture.Host.PressKey(key);
        fixture.Host.Advance(2f);

        for (var p = 0; p < starts.Length; p++)
        {
            // A movedPawn of -1 matches no index, so that case expects the four pawns where they
            // stood.
            Assert.Equal(p == movedPawn ? starts[p] + 4 : starts[p], fixture.Me.Pawn(p).currentPosition);
        }
    }

    /// <summary>
    /// Sets the pawn's own fields and also enters it on its square, so that board and pawn agree. A
    /// negative index leaves it off the board.
    /// </summary>
    private static void Stand(LudoPawnController pawn, int pathIndex)
    {
        pawn.currentPosition = pathIndex;
        pawn.isOnBoard = pathIndex >= 0;
        if (pathIndex >= 0)
        {
            pawn.Squares[pathIndex].AddPawn(pawn);
            pawn.UpdatePosition(pawn.Squares[pathIndex].GameObject.LocalPosition);
        }
    }
}
