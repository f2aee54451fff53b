using Tamblor.Engine;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Lobby;

/// <summary>Opens the board screen for the match being gathered, once per match.</summary>
public static class BoardSceneLoader
{
    public const string GameSceneName = "GameScene";

    /// <summary>
    /// Asks for "GameScene" unless this match already did (a second request is ignored). A board scene that is
    /// not registered is logged and leaves the request open, so a later call can still load it.
    /// </summary>
    public static void LoadGameScene(GameInstance game)
    {
        var manager = GameManager.Instance;
        manager.GameScene = GameSceneName;
        if (manager.gameSceneStarted)
        {
            return;
        }
        if (!game.Scenes.IsRegistered(manager.GameScene))
        {
            game.Log.Error($"The board scene \"{manager.GameScene}\" is not registered; the match cannot open.");
            return;
        }
        game.Scenes.LoadScene(manager.GameScene);
        manager.gameSceneStarted = true;
    }
}
