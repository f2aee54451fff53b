/*
 * Checks what the board draws at notable moments: a burst on the square of a capture or an arrival
 * home, and the faces the dice shows while it rolls. Moves are started through the rules
 * controller and the host is stepped until the effect shows, so the pictures are tested together
 * with the events that cause them.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Board;
using Tamblor.Game.Screens.Kit;
using Tamblor.Game.Tests.Rules;

namespace Tamblor.Game.Tests.Screens;

public class BoardArtTests
{
    /// <summary>
    /// Includes bursts that are switched off, so callers filter on ActiveSelf to find the ones
    /// playing.
    /// </summary>
    private static GameObject[] Bursts(BoardFixture f) => [.. f.Board.Root.Find(BoardEffects.RootName)!.Children];

    private static Color RingColour(GameObject burst) => burst.Find("Ring")!.GetComponent<Image>()!.Color;

    [Fact]
    public void A_capture_and_an_arrival_home_burst_where_they_happen_and_the_bursts_end_on_their_own()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        // Seat 1 sits in corner 2, whose path index 30 is seat 0's path index 4.
        var victim = f.Stand(1, 0, 30);
        // Read before the capture, to compare with the ring drawn in the captured pawn's colour.
        var victimColour = f.Run(() => victim.pawnTop!.Find("PawnHead")!.GetComponent<Image>()!.Color);
        f.Stand(0, 0, 1);
        f.TurnOf(0);
        // Seat 0's only pawn in play moves by itself from 1 to 4, the square the victim stands on.
        f.Shown(3);
        Assert.True(f.Host.RunUntil(() => victim.currentPosition == -1, 3f), "The pawn was not captured.");
        var capture = Assert.Single(Bursts(f), b => b.ActiveSelf);
        Assert.Equal(f.SquareOf(0, 4).GameObject.LocalPosition, capture.LocalPosition);
        Assert.Equal(victimColour, RingColour(capture));

        f.Wait(BoardEffects.Seconds + 0.1f);
        Assert.DoesNotContain(Bursts(f), b => b.ActiveSelf);

        // The capturer goes back to its pocket, so the walker is the only pawn that a two moves.
        f.Stand(0, 0, -1);
        // Two squares short of home, so the two shown below takes it exactly there.
        var walker = f.Stand(0, 1, LudoGameController.HomeIndex - 2);
        f.TurnOf(0);
        f.Shown(2);
        Assert.True(f.Host.RunUntil(() => Bursts(f).Any(b => b.ActiveSelf), 3f), "Arriving home drew no burst.");
        var home = Assert.Single(Bursts(f), b => b.ActiveSelf);
        Assert.Equal(LudoGameController.HomeIndex, walker.currentPosition);
        Assert.Equal(f.SquareOf(0, LudoGameController.HomeIndex).GameObject.LocalPosition, home.LocalPosition);
        Assert.Equal(KitPalette.Gold, RingColour(home));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void The_rolling_dice_shows_other_faces_in_the_air_and_lands_on_the_value_drawn(int value)
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        var dice = f.Run(() => f.Seats[1].dice!.GetComponent<GameDiceController>()!);
        var rolling = f.Run(() => dice.diceAnim!.GetComponent<Image>()!);
        var shown = new List<Texture?>();
        f.Run(() => dice.RollDiceStart(value));
        // Takes one sample per frame while the animation is visible, so the last entry is the face
        // shown just before it is hidden.
        while (f.Run(() => dice.diceAnim!.ActiveSelf))
        {
            shown.Add(f.Run(() => rolling.Texture));
            f.Host.Step();
        }
        var face = DiceFaces.All[value - 1];
        // Without another face in between, a dice that showed its result from the start would
        // pass.
        Assert.Contains(shown, t => t != face);
        Assert.Same(face, shown[^1]);
        Assert.Same(face, f.Run(() => dice.diceValueObject!.GetComponent<Image>()!.Texture));
    }
}
