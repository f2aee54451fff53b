/*
 * Checks which object a point hits and which handler receives a press. The constructor lays two
 * 200-wide panels under one canvas object so that they overlap, with Front drawn last. Tests alter
 * the tree or transforms and call HitTest directly, or send pointer input through the host and
 * read the probes' journal. Panel gives every target an Image, which is what makes it hittable;
 * the canvas has none.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.Input;

public sealed class HitTestTests : IDisposable
{
    /// <summary>
    /// Back spans 400 to 600 across and Front 500 to 700, so 550 lies inside both.
    /// </summary>
    private static readonly Vector2 Overlap = new(550, 500);

    private readonly HeadlessHost host = new();
    private readonly GameObject canvas;
    private readonly GameObject back;
    private readonly GameObject front;

    public HitTestTests()
    {
        canvas = host.Create("Canvas");
        back = Panel("Back", canvas, new Vector2(500, 500));
        front = Panel("Front", canvas, new Vector2(600, 500));
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("nothing", "Front")]
    [InlineData("back brought to front", "Back")]
    [InlineData("front inactive", "Back")]
    [InlineData("front image disabled", "Back")]
    [InlineData("front not a raycast target", "Back")]
    [InlineData("front destroyed", "Back")]
    [InlineData("canvas inactive", null)]
    [InlineData("child of front under the point", "FrontChild")]
    [InlineData("inactive child of front under the point", "Front")]
    [InlineData("second root over the canvas", "Overlay")]
    public void The_topmost_active_target_in_draw_order_takes_the_hit(string change, string? expected)
    {
        // The case "nothing" matches no branch and leaves the starting layout as the baseline.
        host.Run(() =>
        {
            switch (change)
            {
                case "back brought to front": back.BringToFront(); break;
                case "front inactive": front.SetActive(false); break;
                case "front image disabled": front.GetComponent<Image>()!.Enabled = false; break;
                case "front not a raycast target": front.GetComponent<Image>()!.RaycastTarget = false; break;
                case "front destroyed": front.Destroy(); break;
                case "canvas inactive": canvas.SetActive(false); break;
                // Front's centre is at 600, so an offset of -50 centres the child exactly on the
                // tested point.
                case "child of front under the point": Panel("FrontChild", front, new Vector2(-50, 0)); break;
                case "inactive child of front under the point": Panel("FrontChild", front, new Vector2(-50, 0)).SetActive(false); break;
                case "second root over the canvas": Panel("Overlay", null, Overlap); break;
            }
        });

        Assert.Equal(expected, host.Game.Input.HitTest(Overlap)?.Name);
    }

    [Theory]
    [InlineData(1f, 0f, 90f, 0f, true)]
    [InlineData(1f, 0f, 110f, 0f, false)]
    [InlineData(2f, 0f, 190f, 0f, true)]
    [InlineData(1f, 45f, 90f, 90f, false)]
    [InlineData(1f, 45f, 130f, 0f, true)]
    public void Hits_follow_the_object_transform(float parentScale, float rotation, float dx, float dy, bool hit)
    {
        var holder = host.Create("Holder");
        holder.LocalPosition = new Vector2(200, 1500);
        holder.LocalScale = new Vector3(parentScale);
        var target = Panel("Target", holder, Vector2.Zero);
        target.Rotation = rotation;

        // The target's half size is 100 times the scale: 90 hits and 110 misses at scale 1, while
        // 190 hits at scale 2. Turned by 45 degrees, a corner reaches about 141 along the axes, so
        // (130, 0) hits, but an edge faces the diagonal, so (90, 90), about 127 away, misses.
        Assert.Equal(hit, host.Game.Input.HitTest(new Vector2(200 + dx, 1500 + dy)) == target);
    }

    [Fact]
    public void A_clipping_parent_hides_hits_outside_its_rectangle()
    {
        // Its centre lands at 900, well past Front's right edge at 700, so the clip must exclude
        // it.
        var outside = Panel("Outside", front, new Vector2(300, 0));
        var point = outside.WorldPosition;
        Assert.Same(outside, host.Game.Input.HitTest(point));

        // The earlier hit on the same point proves that the clipper alone takes it away.
        host.Add<Clipper>(front);

        Assert.Null(host.Game.Input.HitTest(point));
    }

    [Fact]
    public void A_tap_clicks_the_nearest_handler_above_the_hit_and_only_that()
    {
        host.Add<PointerProbe>(back);
        host.Add<PointerProbe>(front);
        // The label lies on top and takes the hit but has no probe, so the events climb to Front.
        // Back also has a probe under the point and must stay silent.
        Panel("Label", front, new Vector2(-50, 0));

        host.Tap(Overlap);

        Assert.Equal(["Front.down", "Front.up", "Front.click"], host.TakeJournal());
    }

    [Theory]
    [InlineData("released elsewhere")]
    [InlineData("hidden while pressed")]
    public void A_press_that_does_not_end_over_its_target_clicks_nothing(string interruption)
    {
        host.Add<PointerProbe>(front);
        host.Game.Input.QueuePointerDown(Overlap);
        // Runs a frame so that the press is handled before the interruption and release.
        host.Step();
        if (interruption == "hidden while pressed")
        {
            host.Run(() => front.SetActive(false));
        }

        // The hidden case releases at the pressed point, so the missing click is due to the target
        // being gone and not to the position.
        host.Game.Input.QueuePointerUp(interruption == "released elsewhere" ? new Vector2(1000, 1800) : Overlap);
        host.Step();

        Assert.DoesNotContain("Front.click", host.TakeJournal());
    }

    private GameObject Panel(string name, GameObject? parent, Vector2 position)
    {
        var obj = host.Create(name, parent);
        obj.LocalPosition = position;
        obj.Size = new Vector2(200, 200);
        host.Add<Image>(obj);
        return obj;
    }
}
