using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>
/// The back key (Escape): closes the most recently opened window, and quits when none is open. Windows join the
/// stack through their <see cref="EnableBackButton"/> and leave it through <see cref="DisableBackButton"/>. One
/// manager per game, kept across scenes: the first registers itself, a later one removes its own object.
/// </summary>
public sealed class BackButtonManager : Component
{
    public const string ObjectName = "BackButtonManager";

    private static readonly InstanceLocal<BackButtonManager> _instance = new();

    /// <summary>The windows in the order they were opened; the last is on top.</summary>
    public readonly List<BackButton> backButton = [];

    /// <summary>The registered manager, created on a kept-across-scenes object when there is none yet.</summary>
    public static BackButtonManager Instance
    {
        get
        {
            if (_instance.ValueOrNull is { IsDestroyed: false } existing)
            {
                return existing;
            }
            var manager = new GameObject(GameInstance.Require(), ObjectName).AddComponent<BackButtonManager>();
            return manager;
        }
    }

    /// <summary>The registered manager without creating one.</summary>
    public static BackButtonManager? instance => _instance.ValueOrNull is { IsDestroyed: false } existing ? existing : null;

    public void AddScene(BackButton entry) => backButton.Add(entry);

    public void RemoveScene(int index) => backButton.RemoveAt(index);

    /// <summary>Removes the first entry of <paramref name="window"/>, if it has one.</summary>
    public void RemoveScene(GameObject window)
    {
        var index = GetOpenSceneIndex(window);
        if (index >= 0)
        {
            backButton.RemoveAt(index);
        }
    }

    public int GetOpenSceneIndex(GameObject window) => backButton.FindIndex(entry => entry.obj == window);

    public void ClearScenes() => backButton.Clear();

    public void BackButtonPressed()
    {
        Game.Log.Info("BackButton: " + backButton.Count);
        // A window that closed with its scene cannot be hidden; its entry would swallow the key.
        backButton.RemoveAll(entry => entry.obj.IsDestroyed);
        if (backButton.Count == 0)
        {
            Game.Quit();
            return;
        }
        var top = backButton[^1];
        if (top.OnBackButtonPressed is { } action)
        {
            action();
        }
        else
        {
            top.obj.SetActive(false);
        }
        RemoveScene(top.obj);
    }

    protected override void Awake()
    {
        if (instance is { } existing && existing != this)
        {
            GameObject.Destroy();
            return;
        }
        _instance.Value = this;
        if (GameObject.Parent is null && !GameObject.Persistent)
        {
            GameObject.DontDestroyOnLoad();
        }
    }

    protected override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Escape))
        {
            BackButtonPressed();
        }
    }

    protected override void OnDestroy()
    {
        if (_instance.ValueOrNull == this)
        {
            _instance.Clear();
        }
    }
}
