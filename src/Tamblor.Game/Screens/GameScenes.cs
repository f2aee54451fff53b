using Tamblor.Engine;
using Tamblor.Game.Screens.Game;
using Tamblor.Game.Screens.Login;
using Tamblor.Game.Screens.Menu;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Screens;

/// <summary>Registers every scene of the game with an instance, by the names the game loads them by.</summary>
public static class GameScenes
{
    public static void RegisterAll(GameInstance game)
    {
        LoginSceneBuilder.Register(game);
        MenuSceneBuilder.Register(game);
        GameSceneBuilder.Register(game);
        // The back key works from the first scene on; the manager, once made, is kept across scenes.
        game.Scenes.SceneLoaded += scene => { _ = BackButtonManager.Instance; };
    }
}
