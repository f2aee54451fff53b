/*
 * Checks that a static layer caches a subtree's commands without altering them, and that its
 * version tells when the cache was rebuilt. Board makes a three-shape tree, a test adds a
 * StaticLayer to its root, and host.Draw brings the layer up to date. The version must therefore
 * be read after a draw.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.Drawing;

public sealed class StaticLayerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_cached_group_carries_the_same_commands_as_the_uncached_subtree()
    {
        var (board, _) = Board();
        // This second root lies outside the layer, so it shows where the cached group ends.
        Shape("Pawn", null, 9);
        var uncached = host.Draw().Commands.ToArray();

        var layer = host.Add<StaticLayer>(board);
        var cached = host.Draw().Commands.ToArray();

        Assert.Equal(DrawKind.CachedGroup, cached[0].Kind);
        Assert.Same(layer, cached[0].Layer);
        // Four uncached commands, one of them the pawn, leave a group length of 3. The group
        // header itself is not counted.
        Assert.Equal(uncached.Length - 1, cached[0].GroupLength);
        // Past the added header, the list must match the uncached one command for command, pawn
        // included.
        Assert.Equal(uncached, cached[1..]);
    }

    [Fact]
    public void The_version_holds_while_nothing_changes_and_moves_on_any_change_or_invalidation()
    {
        var (board, square) = Board();
        var layer = host.Add<StaticLayer>(board);
        // Draws first, because a change reaches the version through drawing.
        int Version()
        {
            host.Draw();
            return layer.Version;
        }

        var first = Version();
        Assert.Equal(first, Version());
        Assert.Equal(first, Version());

        // Each step compares with the version just before it, so turning, recolouring and hiding
        // must each raise it on their own.
        host.Run(() => board.Rotation = 90f);
        var turned = Version();
        Assert.True(turned > first);
        host.Run(() => square.GetComponent<Image>()!.Color = new Color(10, 20, 30));
        var recoloured = Version();
        Assert.True(recoloured > turned);
        host.Run(() => square.SetActive(false));
        var hidden = Version();
        Assert.True(hidden > recoloured);
        Assert.Equal(hidden, Version());

        host.Run(layer.Invalidate);
        // Nothing visible changed here, yet invalidation raises the version by exactly one at the
        // next draw.
        Assert.Equal(hidden + 1, Version());
    }

    private (GameObject Board, GameObject Square) Board()
    {
        var board = Shape("Board", null, 3);
        board.LocalPosition = new Vector2(540, 960);
        var square = Shape("Square", board, 4);
        square.LocalPosition = new Vector2(100, 0);
        Shape("Star", board, 5);
        return (board, square);
    }

    private GameObject Shape(string name, GameObject? parent, int sides)
    {
        var obj = host.Create(name, parent);
        obj.Size = new Vector2(50, 50);
        var image = host.Add<Image>(obj);
        image.Shape = ShapeKind.Polygon;
        image.Sides = sides;
        return obj;
    }
}
