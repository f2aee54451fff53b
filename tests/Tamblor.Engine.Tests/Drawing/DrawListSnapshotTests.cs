/*
 * Checks when a draw list snapshot reports that a newly drawn frame differs from the one it keeps.
 * Each test changes a circle or picture in a headless host, then calls Refresh, which draws a
 * frame and hands its commands to the one snapshot with a tolerance. A true result means the new
 * list was kept as the next baseline, so the order of the calls matters: every assertion depends
 * on which list was kept last.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.Drawing;

public sealed class DrawListSnapshotTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly DrawListSnapshot snapshot = new();
    private readonly GameObject shape;

    public DrawListSnapshotTests()
    {
        shape = host.Create("Shape");
        shape.LocalPosition = new Vector2(540f, 960f);
        shape.Size = new Vector2(100f, 100f);
        host.Add<Image>(shape).Shape = ShapeKind.Circle;
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Without_a_tolerance_any_change_counts_and_an_unchanged_list_does_not()
    {
        // Nothing is kept yet, so the first refresh counts as a change.
        Assert.True(Refresh(0f));
        Assert.False(Refresh(0f));

        shape.LocalPosition += new Vector2(0.001f, 0f);
        Assert.True(Refresh(0f));
        host.Run(() => shape.GetComponent<Image>()!.Color = new Color(250, 255, 255));
        Assert.True(Refresh(0f));
        Assert.False(Refresh(0f));
    }

    [Fact]
    public void Movement_under_the_tolerance_adds_up_against_the_last_kept_list_until_it_shows()
    {
        // Sets the baseline; its result is not under test.
        Refresh(1f);

        // Offsets from the kept list grow from 0.4 to about 0.57 (0.4 both ways), then to about
        // 1.17 (1.1 and 0.4), and that last one passes 1.
        shape.LocalPosition += new Vector2(0.4f, 0f);
        Assert.False(Refresh(1f));
        shape.LocalPosition += new Vector2(0f, 0.4f);
        Assert.False(Refresh(1f));
        shape.LocalPosition += new Vector2(0.7f, 0f);
        Assert.True(Refresh(1f));

        // A turn moves the corners by its angle times the reach of the shape.
        shape.Rotation += 0.5f;
        Assert.False(Refresh(1f));
        shape.Rotation += 1f;
        Assert.True(Refresh(1f));

        // Growth spreads to both sides of the centre: 1.5 wider moves each edge 0.75, while 2.5 in
        // total moves it 1.25.
        shape.Size += new Vector2(1.5f, 0f);
        Assert.False(Refresh(1f));
        shape.Size += new Vector2(1f, 0f);
        Assert.True(Refresh(1f));
    }

    [Fact]
    public void Colour_shown_or_hidden_objects_texture_pixels_layer_versions_and_moves_in_a_layer_count_whatever_the_tolerance()
    {
        var texture = new Texture(2, 2);
        var picture = host.Create("Picture");
        picture.Size = new Vector2(50f, 50f);
        var image = host.Add<Image>(picture);
        image.Texture = texture;
        image.Shape = ShapeKind.Texture;
        var layer = host.Add<StaticLayer>(picture);
        // With a tolerance of 100 no small move could show, so each true result below comes from
        // the kind of change, not its size.
        Refresh(100f);

        host.Run(() => shape.GetComponent<Image>()!.Color = new Color(255, 255, 254));
        Assert.True(Refresh(100f));
        host.Run(() => shape.SetActive(false));
        Assert.True(Refresh(100f));
        texture.MarkChanged();
        Assert.True(Refresh(100f));
        host.Run(layer.Invalidate);
        Assert.True(Refresh(100f));
        Assert.False(Refresh(100f));

        // Inside a cached group the layer's own exact comparison decides, so even a slight move counts.
        picture.LocalPosition += new Vector2(0.01f, 0f);
        Assert.True(Refresh(100f));
        Assert.False(Refresh(100f));
    }

    private bool Refresh(float tolerance) => snapshot.Refresh(host.Draw().Commands, tolerance);
}
