/*
 * Covers how pawns sharing a square are arranged and how a square lets go of a pawn.
 * RepositionPawns is called directly with the number of pawns and the square's index on the path
 * of the pawn it is called on. It spreads them sideways around the centre and shrinks them as the
 * square fills. Expected positions are therefore relative to the square's own position.
 */
using Tamblor.Game.Rules;

namespace Tamblor.Game.Tests.Rules;

public class PawnLayoutTests
{
    /// <summary>
    /// Neighbours stand 20/count apart and the scale drops by 0.05 for each pawn after the first:
    /// four pawns are 5 apart, from -7.5 to 7.5, at 0.85.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f }, 1.00f)]
    [InlineData(2, new[] { -5f, 5f }, 0.95f)]
    [InlineData(3, new[] { -6.667f, 0f, 6.667f }, 0.90f)]
    [InlineData(4, new[] { -7.5f, -2.5f, 2.5f, 7.5f }, 0.85f)]
    [InlineData(5, new[] { -8f, -4f, 0f, 4f, 8f }, 0.80f)]
    public void Pawns_on_one_square_spread_over_twenty_units_and_shrink(int count, float[] offsets, float scale)
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1", "_BOT2", "_BOT3");
        // Deals pawns to seats 1, 2, 3, 1, 2, so no seat has more than two. All stand on loop
        // square 20, which is index 7, 46 or 33 on their paths.
        var pawns = Enumerable.Range(0, count).Select(i => f.Stand(1 + i % 3, i / 3, ((20 - 13 * (1 + i % 3)) % 52 + 52) % 52)).ToArray();
        var square = pawns[0].Squares[pawns[0].currentPosition];
        f.Run(() => pawns[0].RepositionPawns(square.pawns.Count, pawns[0].currentPosition));
        var centre = square.GameObject.LocalPosition;
        var xs = pawns.Select(p => p.rect.LocalPosition.X - centre.X).Order().ToArray();
        // Sorted so that the order on the square does not matter; the tolerance absorbs the
        // rounding of 6.667.
        Assert.Equal(offsets, xs, (a, b) => Math.Abs(a - b) < 0.01f);
        Assert.All(pawns, p => Assert.Equal(scale, p.rect.LocalScale.X, 3));
        Assert.All(pawns, p => Assert.Equal(centre.Y, p.rect.LocalPosition.Y));
    }

    [Fact]
    public void The_local_player_pawn_sits_on_the_right_and_on_top()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        var local = f.Stand(0, 0, 20);
        var other = f.Stand(1, 0, ((20 - 26) % 52 + 52) % 52);
        var square = f.SquareOf(0, 20);
        // The local pawn comes first in the list, so list order alone does not explain why it ends
        // up on the right.
        Assert.Equal([local, other], square.pawns);
        f.Run(() => local.RepositionPawns(2, 20));
        var x = square.GameObject.LocalPosition.X;
        Assert.Equal(x - 5f, other.rect.LocalPosition.X, 3);
        Assert.Equal(x + 5f, local.rect.LocalPosition.X, 3);
        // A higher sibling index is drawn later, which puts the local pawn above the other where
        // they overlap.
        Assert.True(local.rect.SiblingIndex > other.rect.SiblingIndex);
    }

    [Fact]
    public void Removing_a_pawn_that_is_not_on_a_square_changes_nothing()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        var standing = f.Stand(0, 0, 20);
        var square = f.SquareOf(0, 20);
        // The pawn is still in its pocket, so removal must report false and leave the list as it
        // was.
        Assert.False(square.RemovePawn(f.Pawn(0, 1)));
        Assert.Equal([standing], square.pawns);
        Assert.True(square.RemovePawn(standing));
        Assert.Empty(square.pawns);
    }
}
