/*
 * Checks where the visible part of a draw list begins when something covers the whole 1080 by 1920
 * canvas. The theory draws a circle, a cover and another circle in that order, varying one
 * property of the cover per case, and the last test changes a cover's pixels between two draws.
 * VisibleFrom is an index into the full list: 1 drops the first circle, 0 keeps everything.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.Drawing;

/// <summary>A screen laid opaquely over the whole canvas hides what was drawn before it.</summary>
public sealed class VisibleCommandsTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("opaque rectangle", true)]
    [InlineData("opaque picture", true)]
    [InlineData("larger than the canvas", true)]
    [InlineData("translucent rectangle", false)]
    [InlineData("picture with a clear pixel", false)]
    [InlineData("rounded rectangle", false)]
    [InlineData("turned", false)]
    [InlineData("short of the edge", false)]
    [InlineData("inside a clip", false)]
    [InlineData("inside a static layer", false)]
    public void Commands_under_a_whole_canvas_cover_are_left_out_of_the_visible_ones(string cover, bool hides)
    {
        Shape(null, "Under", new Vector2(540f, 960f), new Vector2(300f), ShapeKind.Circle, new Color(200, 0, 0));
        // A cover inside a holder sits at the holder's origin, which is the canvas centre, so it
        // still fills the canvas and the parent is what makes the difference.
        var parent = cover switch
        {
            "inside a clip" => Holder<ScrollView>(),
            "inside a static layer" => Holder<StaticLayer>(),
            _ => null,
        };
        // At 1910 high and centred on 960, the short cover runs from 5 to 1915 and leaves a strip
        // of 5 at the top and bottom.
        var size = cover switch
        {
            "larger than the canvas" => new Vector2(1200f, 2000f),
            "short of the edge" => new Vector2(1080f, 1910f),
            _ => new Vector2(1080f, 1920f),
        };
        var kind = cover switch
        {
            "opaque picture" or "picture with a clear pixel" => ShapeKind.Texture,
            "rounded rectangle" => ShapeKind.RoundedRectangle,
            _ => ShapeKind.Rectangle,
        };
        var image = Shape(parent, "Cover", parent is null ? new Vector2(540f, 960f) : Vector2.Zero, size, kind, new Color(10, 10, 40, cover == "translucent rectangle" ? (byte)200 : (byte)255));
        if (kind == ShapeKind.Texture)
        {
            var texture = new Texture(2, 2);
            // Visits (0,0), (1,0), (0,1) and (1,1). In the clear-pixel case the last one gets
            // alpha 0, and that single pixel is enough to stop the cover from hiding anything.
            for (var i = 0; i < 4; i++)
            {
                texture.SetPixel(i % 2, i / 2, new Color(30, 30, 90, cover == "picture with a clear pixel" && i == 3 ? (byte)0 : (byte)255));
            }
            image.Texture = texture;
        }
        if (cover == "turned")
        {
            // A quarter turn makes the cover 1920 wide but 1080 high, so bands of 420 stay open
            // above and below.
            image.GameObject.Rotation = 90f;
        }
        Shape(null, "Over", new Vector2(540f, 960f), new Vector2(100f), ShapeKind.Circle, new Color(0, 200, 0));

        var list = host.Draw();

        // The circle under the cover is command 0 and the cover is command 1, so hiding means
        // starting at the cover itself.
        Assert.Equal(hides ? 1 : 0, list.VisibleFrom);
        Assert.Equal(list.Count - list.VisibleFrom, list.VisibleCommands.Length);
    }

    [Fact]
    public void A_picture_painted_translucent_later_stops_hiding_what_lies_under_it()
    {
        var texture = new Texture(1, 1);
        texture.SetPixel(0, 0, new Color(30, 30, 90));
        Shape(null, "Under", new Vector2(540f, 960f), new Vector2(300f), ShapeKind.Circle, new Color(200, 0, 0));
        Shape(null, "Cover", new Vector2(540f, 960f), new Vector2(1080f, 1920f), ShapeKind.Texture, Color.White).Texture = texture;
        // The picture is opaque at this point; without this check the final zero could come from a
        // cover that never hid anything.
        Assert.Equal(1, host.Draw().VisibleFrom);

        texture.SetPixel(0, 0, new Color(30, 30, 90, 128));
        // Tells the engine that the pixels differ, after the new pixel is in place, so the next
        // draw judges the picture afresh.
        texture.MarkChanged();

        Assert.Equal(0, host.Draw().VisibleFrom);
    }

    /// <summary>
    /// Makes a full-canvas parent carrying the given component and no image, so the component is
    /// the one thing it brings to the test.
    /// </summary>
    private GameObject Holder<T>() where T : Component, new()
    {
        var holder = host.Create("Holder");
        holder.LocalPosition = new Vector2(540f, 960f);
        holder.Size = new Vector2(1080f, 1920f);
        host.Add<T>(holder);
        return holder;
    }

    private Image Shape(GameObject? parent, string name, Vector2 position, Vector2 size, ShapeKind kind, Color colour)
    {
        var obj = host.Create(name, parent);
        obj.LocalPosition = position;
        obj.Size = size;
        var image = host.Add<Image>(obj);
        image.Shape = kind;
        image.Color = colour;
        return image;
    }
}
