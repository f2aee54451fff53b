/*
 * Covers switching between scenes: when a requested switch takes effect, what outlives it, and
 * what happens if a scene cannot be built. The constructor registers three scenes, each building
 * one root that journals its lifecycle hooks, and brings the game into Menu. Tests then request a
 * scene, step the host, and compare the journal, the roots and the active scene.
 */
using System.Collections;
using Tamblor.Engine.Hosting;
using Tamblor.Engine.Tests.Support;

namespace Tamblor.Engine.Tests.Scenes;

public sealed class SceneSwitchTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> loaded = [];

    public SceneSwitchTests()
    {
        foreach (var scene in new[] { "Menu", "Lobby", "Board" })
        {
            host.Game.Scenes.Register(scene, game => new GameObject(game, $"{scene}Root").AddComponent<HookRecorder>());
        }
        host.Game.Scenes.SceneLoaded += loaded.Add;
        host.Run(() => host.Game.Scenes.LoadScene("Menu"));
        // The load above is only a request; this step carries it out. The journal and the list are
        // then emptied so that tests see only their own events.
        host.Step();
        host.TakeJournal();
        loaded.Clear();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Switch_happens_at_the_end_of_the_frame_and_the_last_request_wins()
    {
        host.Run(() =>
        {
            host.Game.Scenes.LoadScene("Lobby");
            host.Game.Scenes.LoadScene("Board");
        });
        // Requesting a scene leaves the current one in place until the frame is stepped.
        Assert.NotNull(host.Game.FindRoot("MenuRoot"));

        host.Step();

        // Menu was built at the end of the constructor's step, so its Start falls in this frame.
        // Board is likewise built at the end, so it gets Awake and OnEnable but no Start yet.
        // Lobby does not appear, since its request was replaced before anything was built.
        Assert.Equal(
            ["MenuRoot.Start", "MenuRoot.Update", "MenuRoot.LateUpdate", "MenuRoot.OnDisable", "MenuRoot.OnDestroy", "BoardRoot.Awake", "BoardRoot.OnEnable"],
            host.TakeJournal());
        Assert.Equal("Board", host.Game.Scenes.ActiveScene);
        Assert.Equal(["Board"], loaded);
        Assert.Equal("Board", Assert.Single(host.Game.Roots).Scene);
    }

    [Fact]
    public void Persistent_roots_survive_with_their_children_and_routines()
    {
        var kept = host.Create("Kept");
        var child = host.Create("Child", kept);
        var owner = host.Add<Idle>(child);
        var ticks = 0;
        host.Run(() =>
        {
            // Only the root is marked; the child and the routine running on it must be kept along
            // with it.
            kept.DontDestroyOnLoad();
            owner.StartCoroutine(Count());
            host.Game.Scenes.LoadScene("Lobby");
        });

        host.StepFrames(3);

        Assert.Equal(["Kept", "LobbyRoot"], host.Game.Roots.Select(r => r.Name));
        Assert.Null(kept.Scene);
        Assert.Same(child, host.Game.FindPath("Kept/Child"));
        // One tick per frame. The switch comes at the end of the first, so the other two ticks
        // show the routine still running in the new scene.
        Assert.Equal(3, ticks);

        IEnumerator Count()
        {
            while (true)
            {
                yield return null;
                ticks++;
            }
        }
    }

    [Fact]
    public void Only_registered_scenes_load_and_a_failing_builder_is_logged()
    {
        // An unknown name is refused by the call itself, not later at the end of the frame.
        Assert.Throws<ArgumentException>(() => host.Run(() => host.Game.Scenes.LoadScene("Nowhere")));

        host.Game.Scenes.Register("Broken", _ => throw new InvalidOperationException("broken on purpose"));
        host.Run(() => host.Game.Scenes.LoadScene("Broken"));
        host.StepFrames(2);

        // The old scene is gone and the new name is active even though its builder threw. The
        // exception goes to the log, and stepping carries on.
        Assert.Equal("Broken", host.Game.Scenes.ActiveScene);
        Assert.Empty(host.Game.Roots);
        Assert.Contains(host.Errors(), e => e.Contains("broken on purpose", StringComparison.Ordinal));
    }
}
