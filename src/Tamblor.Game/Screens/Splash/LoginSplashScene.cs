using System.Numerics;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Splash;

/// <summary>The start scene: the canvas with the splash (loading) screen.</summary>
public static class LoginSplashScene
{
    public const string Name = "LoginSplash";

    public static void Build(GameInstance game)
    {
        var canvas = new GameObject(game, "Canvas")
        {
            LocalPosition = new Vector2(GameInstance.CanvasWidth / 2f, GameInstance.CanvasHeight / 2f),
            Size = new Vector2(GameInstance.CanvasWidth, GameInstance.CanvasHeight),
        };
        SplashScreen.Build(canvas);
    }
}
