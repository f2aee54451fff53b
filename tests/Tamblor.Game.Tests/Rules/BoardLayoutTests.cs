/*
 * Pins down the geometry that the pawn rules rest on: which squares the corners share, which are
 * protected, and where they lie. Some tests build a board and compare its square objects by
 * identity, while others call the static layout functions and need no host. A corner's path has 57
 * indices: 0 to 50 on the shared loop, 51 to 55 in its home column and 56 for home. Changing the
 * layout shifts these indices, and the other rule tests use them as plain numbers.
 */
using System.Numerics;
using Tamblor.Game.Rules;
using Tamblor.Game.Screens.Board;

namespace Tamblor.Game.Tests.Rules;

public class BoardLayoutTests
{
    [Fact]
    public void Every_corner_walks_fifty_one_shared_squares_then_its_own_home_column_and_home()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1", "_BOT2", "_BOT3");
        var corners = f.Board.Corners;
        Assert.All(corners, c => Assert.Equal(57, c.Path.Distinct().Count()));
        // Four paths of 51 squares cover a loop of 52, because each corner turns off one square
        // before completing the round.
        var shared = corners.SelectMany(c => c.Path.Take(51)).Distinct().ToList();
        Assert.Equal(52, shared.Count);
        // Six squares for each of four corners, five in the column and one home, make 24, and none
        // may be shared.
        var own = corners.SelectMany(c => c.Path.Skip(51)).ToList();
        Assert.Equal(24, own.Distinct().Count());
        Assert.Empty(own.Intersect(shared));
        for (var k = 0; k < 4; k++)
        {
            var next = corners[(k + 1) % 4].Path;
            // Neighbouring corners start 13 squares apart, a quarter of 52. Index 13 of one corner
            // is thus index 0 of the next, and index 50 is its index 37.
            for (var i = 13; i <= 50; i++)
            {
                Assert.Same(corners[k].Path[i], next[i - 13]);
            }
            // Index 38 of the next corner is the loop square that this corner never enters, since
            // it turns into its column after index 50.
            Assert.DoesNotContain(next[38], corners[k].Path.Take(51));
        }
    }

    [Fact]
    public void Protected_squares_are_every_seat_start_and_star_square_and_home()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "_BOT0", "_BOT1", "_BOT2", "_BOT3");
        var squares = f.Board.Corners.SelectMany(c => c.Path).Distinct().Select(o => o.GetComponent<LudoPathObjectController>()!).ToList();
        // Eight protected squares lie on the shared loop, and the four homes are counted
        // separately.
        Assert.Equal(8 + 4, squares.Count(s => s.isProtectedPlace));
        foreach (var corner in f.Board.Corners)
        {
            var isProtected = corner.Path.Select(o => o.GetComponent<LudoPathObjectController>()!.isProtectedPlace).ToArray();
            // The starts fall at 0, 13, 26 and 39, the stars eight squares after each at 8, 21, 34
            // and 47, and home is 56.
            var expected = Enumerable.Range(0, 57).Where(i => i is 0 or 8 or 13 or 21 or 26 or 34 or 39 or 47 or 56);
            Assert.Equal(expected, Enumerable.Range(0, 57).Where(i => isProtected[i]));
        }
    }

    [Fact]
    public void Each_corner_is_the_previous_one_turned_a_quarter_clockwise()
    {
        // Turns a point about the origin, so (3, 1) becomes (-1, 3); the layout must therefore be
        // centred on the origin.
        static Vector2 Quarter(Vector2 p) => new(-p.Y, p.X);
        for (var k = 0; k < 4; k++)
        {
            for (var i = 0; i < 57; i++)
            {
                var turned = Quarter(LudoBoardLayout.PathPosition(k, i));
                Assert.True(Vector2.Distance(turned, LudoBoardLayout.PathPosition((k + 1) % 4, i)) < 0.01f);
            }
            for (var p = 0; p < 4; p++)
            {
                Assert.True(Vector2.Distance(Quarter(LudoBoardLayout.PocketPosition(k, p)), LudoBoardLayout.PocketPosition((k + 1) % 4, p)) < 0.01f);
            }
        }
    }

    [Fact]
    public void A_path_moves_square_by_neighbouring_square()
    {
        for (var i = 0; i < 56; i++)
        {
            var hop = Vector2.Distance(LudoBoardLayout.PathPosition(0, i), LudoBoardLayout.PathPosition(0, i + 1));
            // A hop is one cell long when straight and up to √2 cells when it cuts a corner
            // diagonally; 0.01 absorbs float rounding.
            Assert.InRange(hop, LudoBoardLayout.Cell - 0.01f, LudoBoardLayout.Cell * MathF.Sqrt(2f) + 0.01f);
        }
        // A path leaves out one loop square, so the hops above cannot show that the loop closes;
        // this checks the step from 51 back to 0.
        var ends = Vector2.Distance(LudoBoardLayout.LoopSquarePosition(51), LudoBoardLayout.LoopSquarePosition(0));
        Assert.Equal(LudoBoardLayout.Cell, ends, 2);
    }

    [Fact]
    public void The_board_controller_knows_the_four_corners_and_the_first_dice_is_the_local_one()
    {
        using var f = new BoardFixture(MyGameMode.Classic, "me", "_BOT1");
        var controller = f.Controller;
        Assert.Equal(LudoPawnController.BoardControllerName, controller.GameObject.Name);
        // Only two seats play here, yet the controller must hold the dice and pawns of all four
        // corners.
        Assert.Equal(f.Board.Corners.Select(c => c.Dice), controller.dice);
        Assert.Equal(f.Board.Corners[3].Pawns, controller.Pawns4);
        Assert.Equal([true, false, false, false], controller.dice.Select(d => d.GetComponent<GameDiceController>()!.isMyDice));
        Assert.Same(controller, f.Manager.miniGame);
        Assert.All(f.Board.Corners, c => Assert.False(c.Dice.Find("Button")!.ActiveSelf));
        Assert.All(f.Board.Corners.SelectMany(c => c.Pawns), p => Assert.Equal(p.LocalPosition, p.GetComponent<LudoPawnController>()!.initPosition));
    }
}
