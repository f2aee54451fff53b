using Tamblor.Engine;
using Tamblor.Game.Screens.Menu;

namespace Tamblor.Game.Screens.Login;

/// <summary>Registers the start scene and the menu.</summary>
public static class SignInScenes
{
    public static void Register(GameInstance game)
    {
        LoginSceneBuilder.Register(game);
        MenuSceneBuilder.Register(game);
    }
}
