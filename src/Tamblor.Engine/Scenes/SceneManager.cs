using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Engine;

/// <summary>
/// Scenes registered by name, each built by code. A load request takes effect at the end of the frame:
/// the closing scene's roots are destroyed (persistent roots stay) and the new scene's builder runs.
/// </summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, Action<GameInstance>> builders = new(StringComparer.Ordinal);
    private readonly GameInstance game;
    private string? pending;

    internal SceneManager(GameInstance game) => this.game = game;

    public string? ActiveScene { get; private set; }

    /// <summary>Raised after a scene's builder has run, with the scene's name.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<GameInstance> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Asks for <paramref name="name"/> to open at the end of this frame; the last request in a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named \"{name}\" is registered.", nameof(name));
        }
        pending = name;
    }

    public bool IsLoadPending => pending is not null;

    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The loop's isolation boundary: a failing game callback is logged and the frame goes on.")]
    internal void ApplyPendingSwitch()
    {
        if (pending is not { } name)
        {
            return;
        }
        pending = null;
        game.Objects.DestroySceneRoots();
        game.Objects.FlushRemovals();
        ActiveScene = name;
        game.Log.Info($"Scene {name}");
        try
        {
            builders[name](game);
        }
        catch (Exception ex)
        {
            game.Log.Error($"Building scene {name} failed: {ex}");
        }
        SceneLoaded?.Invoke(name);
    }
}
