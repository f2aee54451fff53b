/*
 * Scrolls a column of rows inside a viewport by dragging, wheel, flick and direct calls, and
 * checks the offset and where rows end up. The constructor builds viewport, content and ten rows,
 * puts a click-counting button on the first row and runs a frame to lay them out. Ten rows are
 * 1000 high in a 400 viewport, so offsets run from 0 at the top to 600 at the bottom.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.UI;

/// <summary>A 600 x 400 viewport centred at (540, 960) over a column of 100-unit rows; its top edge is at y 760.</summary>
public sealed class ScrollViewTests : IDisposable
{
    private const float ViewportTop = 760f;

    private readonly HeadlessHost host = new();
    private readonly ScrollView scroll;
    private readonly GameObject content;
    private readonly Button firstRowButton;
    private int clicks;

    public ScrollViewTests()
    {
        var viewport = host.Box("List", new Vector2(540, 960), new Vector2(600, 400));
        scroll = host.Add<ScrollView>(viewport);
        // Height starts at 0 because the fitted column sets it from its rows; the rows are made 0
        // wide and are stretched across.
        content = host.Box("Content", Vector2.Zero, new Vector2(600, 0), viewport);
        host.Add<RowLayout>(content, l =>
        {
            l.Axis = LayoutAxis.Vertical;
            l.Fit = FitToContent.Height;
            l.StretchCrossAxis = true;
        });
        host.Run(() => scroll.Content = content);
        AddRows(10);
        // The rows must exist by now, since the button goes on the first of them.
        firstRowButton = host.Add<Button>(content.GetChild(0), b => b.OnClick += () => clicks++);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Dragging up by 300 scrolls down by 300, and the ends clamp at 0 and 600. A positive notch
    /// scrolls back by 90: 300 - 2 x 90 = 120.
    /// </summary>
    [Theory]
    [InlineData(-300f, 0f, 300f)]
    [InlineData(-2000f, 0f, 600f)]
    [InlineData(500f, 0f, 0f)]
    [InlineData(-300f, 2f, 120f)]
    [InlineData(0f, -100f, 600f)]
    [InlineData(-100f, 5f, 0f)]
    public void Drag_and_wheel_scroll_within_the_content(float dragY, float wheelNotches, float expectedOffset)
    {
        // Without this the content could glide on after the release and miss the exact offset.
        host.Run(() => scroll.Inertia = false);
        host.Drag(new Vector2(540, 960), new Vector2(540, 960 + dragY));
        if (wheelNotches != 0f)
        {
            host.Game.Input.QueueScroll(new Vector2(540, 960), wheelNotches);
            host.Step();
        }

        Assert.Equal(expectedOffset, scroll.ScrollOffset.Y, 3);
        Assert.Equal(ViewportTop + 50f - expectedOffset, content.GetChild(0).WorldPosition.Y, 3);
    }

    [Fact]
    public void A_drag_starting_on_a_button_scrolls_without_clicking_while_a_plain_tap_clicks()
    {
        var button = firstRowButton.GameObject.WorldPosition;
        host.Drag(button, button + new Vector2(0, -30));
        Assert.Equal(0, clicks);
        Assert.True(scroll.ScrollOffset.Y > 0f);

        host.Run(scroll.ScrollToTop);
        host.Step();
        host.Tap(firstRowButton.GameObject);
        Assert.Equal(1, clicks);

        host.Run(() => scroll.VerticalNormalizedPosition = 0f);
        host.Step();
        // At the bottom the first row is centred at 760 + 50 - 600 = 210, above the viewport, so a
        // tap there must not click.
        host.Tap(firstRowButton.GameObject);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_flick_glides_on_slowing_down_and_stops_at_the_end_of_the_content()
    {
        var input = host.Game.Input;
        var point = new Vector2(540, 1100);
        input.QueuePointerDown(point);
        host.Step();
        // One move per frame, unlike `Drag`, spreads the gesture over time, so there is a speed to
        // carry on at release.
        for (var i = 0; i < 6; i++)
        {
            point.Y -= 20f;
            input.QueuePointerMove(point);
            host.Step();
        }
        input.QueuePointerUp(point);
        host.Step();
        var released = scroll.ScrollOffset.Y;
        var speed = scroll.Velocity.Y;

        host.Advance(0.1f);
        Assert.True(scroll.ScrollOffset.Y > released);
        Assert.InRange(scroll.Velocity.Y, 1f, speed);

        Assert.True(host.RunUntil(() => scroll.Velocity == Vector2.Zero, 5f));
        Assert.InRange(scroll.ScrollOffset.Y, released, 600f);
    }

    [Fact]
    public void Rows_added_in_a_frame_can_be_scrolled_to_at_once()
    {
        AddRows(5);
        // No frame runs between adding the rows and scrolling, so the scroll must already count
        // them: 15 x 100 - 400 = 1100.
        host.Run(scroll.ScrollToBottom);

        Assert.Equal(1100f, scroll.ScrollOffset.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        host.Step();
        Assert.Equal(ViewportTop + 400f - 50f, content.GetChild(14).WorldPosition.Y, 3);

        // Normalized positions run from 1 at the top to 0 at the bottom, so 0.5 is half of 1100.
        host.Run(() => scroll.NormalizedPosition = new Vector2(0f, 0.5f));
        Assert.Equal(550f, scroll.ScrollOffset.Y, 3);
    }

    private void AddRows(int count)
    {
        var first = content.ChildCount;
        for (var i = 0; i < count; i++)
        {
            host.Add<Image>(host.Box($"Row{first + i}", Vector2.Zero, new Vector2(0, 100), content));
        }
    }
}
