/*
 * Checks which object holds the keyboard focus and where typed text and keys go. Two fields with a
 * FocusProbe are laid out apart, the host taps, types or presses keys, and the probes' entries are
 * read from the journal. Taking the journal also empties it, which the tests use to drop set-up
 * entries before the step they examine.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Input;

public sealed class FocusTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameObject name;
    private readonly GameObject password;

    public FocusTests()
    {
        name = Field("Name", 300);
        password = Field("Password", 700);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Tapping_moves_the_focus_and_typed_text_follows_it()
    {
        host.Tap(name);
        host.Type("hi");
        host.Tap(password);
        host.PressKey(Key.Enter);
        // The fields span 250 to 350 and 650 to 750 down the canvas, so this tap meets neither and
        // clears the focus. The x typed next must leave no entry.
        host.Tap(new Vector2(540, 1800));
        host.Type("x");

        Assert.Equal(
            ["Name.focus", "Name.text h", "Name.text i", "Name.blur", "Password.focus", "Password.key Enter", "Password.blur"],
            host.TakeJournal());
        Assert.Null(host.Game.Input.Focused);
    }

    [Fact]
    public void Escape_is_the_back_key_and_never_reaches_the_focused_field()
    {
        var backs = 0;
        host.Game.Input.BackPressed += () => backs++;
        host.Tap(name);
        // Drops the entry from gaining focus, so the empty journal below speaks for Escape alone.
        host.TakeJournal();

        host.PressKey(Key.Escape);

        Assert.Equal(1, backs);
        Assert.Empty(host.TakeJournal());
        // Although the field is not told, polling the input still sees the key as pressed.
        Assert.True(host.Run(() => host.Game.Input.GetKeyDown(Key.Escape)));
    }

    [Fact]
    public void A_destroyed_field_loses_the_focus_and_typing_reaches_nothing()
    {
        host.Tap(name);
        host.Run(name.Destroy);
        host.Step();
        // Discards whatever the destruction itself wrote, so the check covers just the typing.
        host.TakeJournal();

        host.Type("x");

        Assert.Null(host.Game.Input.Focused);
        Assert.Empty(host.TakeJournal());
    }

    private GameObject Field(string label, float y)
    {
        var obj = host.Create(label);
        obj.LocalPosition = new Vector2(540, y);
        obj.Size = new Vector2(600, 100);
        host.Add<FocusProbe>(obj);
        return obj;
    }
}
