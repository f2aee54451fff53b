/*
 * Taps and sets three toggles that share a group and checks which are on, what they report and
 * whether their checkmarks follow. The constructor creates the group before the toggles, because
 * `MakeToggle` assigns it to each of them. Changes are logged as "name:True" or "name:False", and
 * tests clear that list after their setup so that just the step under test is left in it.
 */
using System.Numerics;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;
using Tamblor.Engine.UI;

namespace Tamblor.Engine.Tests.UI;

public sealed class ToggleTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> events = [];
    private readonly ToggleGroup group;
    private readonly Toggle[] toggles;

    public ToggleTests()
    {
        group = host.Add<ToggleGroup>(host.Box("Variants", new Vector2(540, 960), new Vector2(900, 200)));
        // Centres at x 240, 540 and 840 with a width of 200 keep the toggles apart, so a tap hits
        // one of them.
        toggles = [.. new[] { "Classic", "Quick", "Master" }.Select((name, i) => MakeToggle(name, 240 + i * 300))];
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Tapping_a_toggle_turns_the_others_in_its_group_off_and_reports_both_changes()
    {
        host.Step();
        Assert.Equal([true, false, false], States());
        // Nothing was tapped: the group itself turns its first toggle on in the first frame, and
        // that is reported like any other change.
        Assert.Equal(["Classic:True"], events);
        events.Clear();

        host.Tap(toggles[2].GameObject);

        Assert.Equal([false, false, true], States());
        // The toggle going off reports before the one coming on.
        Assert.Equal(["Classic:False", "Master:True"], events);
        Assert.Same(toggles[2], group.ActiveToggle);
        Assert.Equal([false, false, true], toggles.Select(t => t.Checkmark!.ActiveSelf));
    }

    /// <summary>
    /// Without `AllowSwitchOff`, tapping the active toggle leaves it on and raises no event; with
    /// it, the toggle goes off and raises one.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    public void Tapping_the_toggle_that_is_on_switches_it_off_only_when_the_group_allows_none(bool allowSwitchOff, bool stillOn, int changes)
    {
        host.Run(() => group.AllowSwitchOff = allowSwitchOff);
        host.Run(() => toggles[1].IsOn = true);
        events.Clear();

        host.Tap(toggles[1].GameObject);

        Assert.Equal(stillOn, toggles[1].IsOn);
        Assert.Equal(changes, events.Count);
        Assert.False(toggles[0].IsOn || toggles[2].IsOn);
    }

    [Fact]
    public void Setting_without_notify_keeps_the_group_exclusive_and_raises_nothing()
    {
        host.Step();
        events.Clear();

        host.Run(() => toggles[1].SetIsOnWithoutNotify(true));

        Assert.Equal([false, true, false], States());
        // The silence also covers "Classic", which the group switched off as a result.
        Assert.Empty(events);
        Assert.True(toggles[1].Checkmark!.ActiveSelf);
        Assert.False(toggles[0].Checkmark!.ActiveSelf);
    }

    [Fact]
    public void A_hidden_toggle_leaves_its_group_and_a_non_interactable_one_ignores_taps()
    {
        host.Step();
        host.Run(() => toggles[0].GameObject.SetActive(false));
        host.Run(() => toggles[2].Interactable = false);

        host.Tap(toggles[2].GameObject);
        Assert.False(toggles[2].IsOn);

        host.Tap(toggles[1].GameObject);
        Assert.Equal([toggles[1], toggles[2]], group.Toggles);
        // Hiding took the first toggle out of the group without switching it off, so two can be on
        // at once. The non-interactable toggle is still a member.
        Assert.True(toggles[0].IsOn && toggles[1].IsOn);
    }

    private Toggle MakeToggle(string name, float x)
    {
        var obj = host.Box(name, new Vector2(x, 960), new Vector2(200, 100));
        var check = host.Box("Check", Vector2.Zero, new Vector2(60, 60), obj);
        return host.Add<Toggle>(obj, t =>
        {
            t.Checkmark = check;
            t.Group = group;
            t.OnValueChanged += on => events.Add($"{name}:{on}");
        });
    }

    private bool[] States() => [.. toggles.Select(t => t.IsOn)];
}
