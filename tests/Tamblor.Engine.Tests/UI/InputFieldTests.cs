/*
 * Simulates taps, typing and keys on two input fields and checks their text, caret, focus, events
 * and drawing. The constructor lays a full-screen background and places "Name" above "Password",
 * then runs a frame. Both fields log to one list with their label in front, so a test can see
 * which field raised an event and in what order. Input reaches a field only after it has been
 * tapped, so the tests tap before they type.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.UI;

public sealed class InputFieldTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = [];
    private readonly InputField name;
    private readonly InputField password;

    public InputFieldTests()
    {
        host.Add<Image>(host.Box("Background", new Vector2(540, 960), new Vector2(1080, 1920)));
        name = MakeField("Name", 700);
        password = MakeField("Password", 900);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Typed_text_goes_to_the_tapped_field_only_and_a_tap_elsewhere_ends_the_edit()
    {
        host.Tap(name.GameObject);
        host.Type("ann");
        host.Tap(password.GameObject);
        host.Type("pw");
        // This point is below both fields, which end at y 760 and 960, so the tap lands on the
        // background and the "zz" typed next has no field to go to.
        host.Tap(new Vector2(540, 1500));
        host.Type("zz");

        Assert.Equal(("ann", "pw"), (name.Text, password.Text));
        Assert.False(name.IsFocused || password.IsFocused);
        Assert.Null(host.Game.Input.Focused);
        // The value event fires per character, and the first field's end comes before the second
        // field's first change.
        Assert.Equal(["Name=a", "Name=an", "Name=ann", "Name.end=ann", "Password=p", "Password=pw", "Password.end=pw"], events);
    }

    [Fact]
    public void Enter_submits_and_blurs_and_tab_moves_to_the_next_field()
    {
        host.Tap(name.GameObject);
        host.Type("ann");
        host.PressKey(Key.Tab);
        Assert.True(password.IsFocused);
        // With two fields, the second Tab wraps round from the last to the first.
        host.PressKey(Key.Tab);
        Assert.True(name.IsFocused);
        events.Clear();

        host.PressKey(Key.Enter);

        Assert.Null(host.Game.Input.Focused);
        // Ending the edit is reported before the submit, so a submit handler runs after the end
        // handler.
        Assert.Equal(["Name.end=ann", "Name.submit=ann"], events);
    }

    [Theory]
    [InlineData(InputContentType.Standard, 5, "hello world", "hello")]
    [InlineData(InputContentType.Digits, 0, "4a2-7 9", "4279")]
    [InlineData(InputContentType.Alphanumeric, 0, "Ann_3 !", "Ann3")]
    [InlineData(InputContentType.Email, 0, "a b@c@d.io\t", "ab@cd.io")]
    [InlineData(InputContentType.Email, 6, "ann@example.com", "ann@ex")]
    public void Content_type_and_character_limit_filter_what_is_typed(InputContentType type, int limit, string typed, string expected)
    {
        host.Run(() =>
        {
            name.ContentType = type;
            name.CharacterLimit = limit;
        });
        host.Tap(name.GameObject);
        host.Type(typed);

        Assert.Equal(expected, name.Text);
    }

    /// <summary>
    /// The caret starts after the last typed character. "Left Backspace" on "abc" moves it from 3
    /// to 2 and removes the b, leaving "ac" with the caret at 1. Backspace at the start, Delete at
    /// the end and Right past the end change nothing.
    /// </summary>
    [Theory]
    [InlineData("Backspace", "abc", "ab", 2)]
    [InlineData("Left Backspace", "abc", "ac", 1)]
    [InlineData("Home Delete", "abc", "bc", 0)]
    [InlineData("Home Backspace Right Right Right Right Delete", "abc", "abc", 3)]
    [InlineData("Left Left Backspace Backspace", "abc", "bc", 0)]
    [InlineData("Home Right End Left", "abc", "abc", 2)]
    public void Editing_keys_move_the_caret_and_delete_around_it(string keys, string typed, string expected, int caret)
    {
        host.Tap(name.GameObject);
        host.Type(typed);
        foreach (var key in keys.Split(' '))
        {
            // The names in the test data must match members of `Key`, or the parse throws.
            host.PressKey(Enum.Parse<Key>(key));
        }

        Assert.Equal((expected, caret), (name.Text, name.CaretIndex));
    }

    [Fact]
    public void A_character_goes_in_at_the_caret_moved_by_key_or_by_a_tap_on_the_text()
    {
        host.Tap(name.GameObject);
        host.Type("ac");
        host.PressKey(Key.Left);
        host.Type("b");
        Assert.Equal(("abc", 2), (name.Text, name.CaretIndex));

        // Aims 5 units inside the left padding, at the start of the text, which moves the caret
        // from 2 to 0; the "x" then goes in front and leaves it at 1.
        host.Tap(name.GameObject.WorldPosition - new Vector2(name.GameObject.Size.X / 2f - name.Padding - 5f, 0f));
        host.Type("x");
        Assert.Equal(("xabc", 1), (name.Text, name.CaretIndex));
    }

    [Fact]
    public void Masked_field_draws_one_mask_character_per_character_and_never_the_text()
    {
        host.Run(() => password.Masked = true);
        host.Tap(password.GameObject);
        host.Type("s3cret");

        var texts = host.DrawnTexts();
        Assert.Contains("••••••", texts);
        Assert.DoesNotContain(texts, t => t.Contains("s3cret", StringComparison.Ordinal));
        Assert.Equal("s3cret", password.Text);
    }

    [Fact]
    public void Placeholder_shows_while_empty_and_the_caret_blinks_every_half_second_while_focused()
    {
        Assert.Contains("Password?", host.DrawnTexts());
        Assert.Empty(Carets());

        host.Tap(password.GameObject);
        // A quarter-second offset puts the samples in the middle of the half-second phases, at
        // 0.25, 0.75, 1.25 and 1.75 s, away from the moments when the caret switches.
        host.Advance(0.25f);
        var seen = new List<bool>();
        for (var i = 0; i < 4; i++)
        {
            seen.Add(Carets().Length == 1);
            host.Advance(0.5f);
        }
        Assert.Equal([true, false, true, false], seen);

        host.Type("x");
        Assert.True(password.CaretVisible);
        Assert.DoesNotContain("Password?", host.DrawnTexts());
    }

    [Fact]
    public void Text_wider_than_the_field_is_clipped_and_scrolled_to_keep_the_caret_inside()
    {
        host.Tap(name.GameObject);
        host.Type(new string('w', 40));

        var commands = host.Draw().Commands.ToArray();
        // `ClipRect` holds x in X and width in Z, so the caret must lie between X and X + Z.
        var clip = Assert.Single(commands, c => c.Kind == DrawKind.PushClip).ClipRect;
        var caret = Assert.Single(Carets()).Transform.Translation.X;
        Assert.InRange(caret, clip.X, clip.X + clip.Z);
        Assert.Contains(commands, c => c.Kind == DrawKind.PopClip);
    }

    /// <summary>
    /// Finds carets by their exact width, so another rectangle as wide as a caret would be counted
    /// too. The width is read from the name field but serves for both, as neither test setup
    /// changes it.
    /// </summary>
    private DrawCommand[] Carets() => [.. host.Drawn(DrawKind.Rectangle).Where(c => c.Size.X == name.CaretWidth)];

    private InputField MakeField(string label, float y)
    {
        var obj = host.Box(label, new Vector2(540, y), new Vector2(800, 120));
        host.Add<Image>(obj);
        return host.Add<InputField>(obj, f =>
        {
            f.Placeholder = label + "?";
            f.OnValueChanged += text => events.Add($"{label}={text}");
            f.OnEndEdit += text => events.Add($"{label}.end={text}");
            f.OnSubmit += text => events.Add($"{label}.submit={text}");
        });
    }
}
