/*
 * Runs two game instances side by side in one process and checks that what one does is not seen in
 * the other. The first test covers InstanceLocal values, and the second covers objects, scenes,
 * time, preferences and random numbers.
 */
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Core;

public sealed class InstanceIsolationTests : IDisposable
{
    /// <summary>
    /// Counter makes its value on the first read in an instance, while Unset has no factory and
    /// throws when read before being set.
    /// </summary>
    private static readonly InstanceLocal<Record> Counter = new(() => new Record("made by factory"));
    private static readonly InstanceLocal<Record> Unset = new();

    /// <summary>
    /// Both hosts use the same seed on purpose. With separate generators their first two draws are
    /// equal, whereas a shared one would give the second host the third and fourth numbers.
    /// </summary>
    private readonly HeadlessHost first = new(new HeadlessOptions { Name = "first", Seed = 11 });
    private readonly HeadlessHost second = new(new HeadlessOptions { Name = "second", Seed = 11 });

    public void Dispose()
    {
        first.Dispose();
        second.Dispose();
    }

    [Fact]
    public void Instance_locals_belong_to_the_instance_whose_loop_runs()
    {
        var mine = new Record("first's");
        first.Run(() => Counter.Value = mine);

        Assert.Same(mine, first.Run(() => Counter.Value));
        Assert.Equal("made by factory", second.Run(() => Counter.Value).Text);
        // Assert.Same is needed because records compare by value: a factory run on each read would
        // still pass Assert.Equal.
        Assert.Same(second.Run(() => Counter.Value), second.Run(() => Counter.Value));
        // Outside Run no instance is current, so ValueOrNull gives null and Value throws, even
        // though Counter has a factory.
        Assert.Null(Counter.ValueOrNull);
        Assert.Throws<InvalidOperationException>(() => Counter.Value);
        Assert.Throws<InvalidOperationException>(() => first.Run(() => Unset.Value));

        first.Run(Counter.Clear);
        Assert.Equal("made by factory", first.Run(() => Counter.Value).Text);
    }

    [Fact]
    public void Two_instances_keep_objects_time_scenes_preferences_and_random_apart()
    {
        foreach (var host in new[] { first, second })
        {
            host.Game.Scenes.Register("Board", game => new GameObject(game, $"{game.Name}Board"));
            host.Add<HookRecorder>(host.Create("Shared name"));
        }
        first.Run(() => first.Game.Scenes.LoadScene("Board"));
        first.Game.Preferences.SetInt("coins", 9);
        var firstDraws = new[] { first.Game.Random.NextUInt(), first.Game.Random.NextUInt() };

        first.StepFrames(3);
        second.Step();

        // Loading the scene took the first host's earlier object away, while the second host,
        // which loaded none, keeps its own.
        Assert.Equal(["firstBoard"], first.Game.Roots.Select(r => r.Name));
        Assert.Equal(["Shared name"], second.Game.Roots.Select(r => r.Name));
        Assert.Null(second.Game.Scenes.ActiveScene);
        Assert.Equal((3L, 1L), (first.Game.Time.FrameCount, second.Game.Time.FrameCount));
        // Exactly one frame of hooks is expected, although the first host ran three with an object
        // of the same name.
        Assert.Equal(["Shared name.Awake", "Shared name.OnEnable", "Shared name.Start", "Shared name.Update", "Shared name.LateUpdate"], second.TakeJournal());
        Assert.False(second.Game.Preferences.HasKey("coins"));
        Assert.NotEqual(first.PreferencesFolder, second.PreferencesFolder);
        Assert.Equal(firstDraws, new[] { second.Game.Random.NextUInt(), second.Game.Random.NextUInt() });
    }

    private sealed record Record(string Text);
}
