/*
 * Checks the commands that drawing an object tree produces: their order, colours, transforms and
 * clip brackets. Tests build trees through the Shape helper, change them inside the host, then
 * read the list returned by host.Draw. Each shape is a polygon whose side count doubles as its
 * identity, which lets Sides turn a whole list into numbers that are easy to compare.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.Drawing;

public sealed class DrawListTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Commands_follow_draw_order_and_skip_what_is_not_shown()
    {
        // Shapes with 99 sides must not appear: they are inactive, disabled, fully transparent or
        // destroyed. The rest are numbered in the expected depth-first order, parent before
        // children.
        var board = Shape("Board", null, 3);
        Shape("Square", board, 4);
        Shape("Hidden", board, 99).SetActive(false);
        host.Run(() => Shape("Disabled", board, 99).GetComponent<Image>()!.Enabled = false);
        Shape("Invisible", board, 99).Alpha = 0f;
        Shape("Pawn", Shape("Lane", board, 5), 6);
        Shape("Overlay", null, 7);
        host.Run(Shape("Gone", null, 99).Destroy);

        Assert.Equal([3, 4, 5, 6, 7], Sides(host.Draw()));

        // The whole subtree moves behind the overlay in the list, keeping its inner order 3, 4, 5,
        // 6.
        host.Run(board.BringToFront);
        Assert.Equal([7, 3, 4, 5, 6], Sides(host.Draw()));
    }

    [Fact]
    public void Tint_alpha_and_transform_multiply_down_the_tree()
    {
        var parent = Shape("Parent", null, 3);
        parent.LocalPosition = new Vector2(100, 200);
        parent.LocalScale = new Vector3(2f);
        parent.Tint = new Color(255, 0, 255);
        parent.Alpha = 0.5f;
        var child = Shape("Child", parent, 4);
        child.LocalPosition = new Vector2(10, 0);
        child.Tint = new Color(255, 255, 0);
        host.Run(() => child.GetComponent<Image>()!.Color = new Color(200, 100, 50));

        // Index 0 is the parent, which draws before its child.
        var cmd = host.Draw().Commands[1];

        // Red stays 200, the parent's tint removes green, the child's own tint removes blue, and
        // alpha is 0.5 × 255 rounded to 128.
        Assert.Equal(new Color(200, 0, 0, 128), cmd.Color);
        // The parent's scale doubles the child's offset: 100 + 2 × 10 = 120. A point 10 further
        // along lands 20 further, at 140.
        Assert.Equal(new Vector2(120, 200), Vector2.Transform(Vector2.Zero, cmd.Transform));
        Assert.Equal(new Vector2(140, 200), Vector2.Transform(new Vector2(10, 0), cmd.Transform));
    }

    [Fact]
    public void A_clipping_object_brackets_its_children_with_its_canvas_rectangle()
    {
        var scroll = Shape("Scroll", null, 3);
        scroll.LocalPosition = new Vector2(540, 960);
        scroll.Size = new Vector2(400, 300);
        host.Add<Clipper>(scroll);
        Shape("Row", scroll, 4);

        var kinds = host.Draw().Commands.ToArray();

        Assert.Equal([DrawKind.Polygon, DrawKind.PushClip, DrawKind.Polygon, DrawKind.PopClip], kinds.Select(c => c.Kind));
        // The rectangle is left, top, width and height, taken from the centre: 540 - 200 = 340 and
        // 960 - 150 = 810.
        Assert.Equal(new Vector4(340, 810, 400, 300), kinds[1].ClipRect);
    }

    private static int[] Sides(DrawList list) => [.. list.Commands.ToArray().Select(c => c.Sides)];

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
