using Tamblor.Engine;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Account;

/// <summary>
/// The connection-lost dialog that the sign-in flows show when the services cannot be reached. It survives scene
/// changes; its button quits the game.
/// </summary>
public sealed class ConnectionLostController : Component
{
    /// <summary>The dialog's screen object.</summary>
    public GameObject? canvas;

    public void showDialog()
    {
        if (canvas is null)
        {
            Game.Log.Error("The connection-lost dialog has no canvas.");
            return;
        }
        Game.Log.Warning("Showing the connection-lost dialog.");
        canvas.SetActive(true);
        RootOf(canvas).BringToFront();
    }

    public void closeApp() => Game.Quit();

    protected override void Start()
    {
        if (GameManager.Instance.connectionLost is { IsDestroyed: false } existing && existing != this)
        {
            RootOf(GameObject).Destroy();
            return;
        }
        var root = RootOf(GameObject);
        if (!root.Persistent)
        {
            root.DontDestroyOnLoad();
        }
        GameManager.Instance.connectionLost = this;
    }

    private static GameObject RootOf(GameObject obj)
    {
        var root = obj;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }
        return root;
    }
}
