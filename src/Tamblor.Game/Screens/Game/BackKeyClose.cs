using Tamblor.Engine;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Screens.Game;

/// <summary>The back key closes the board's windows one by one before it would leave the match.</summary>
public static class BackKeyClose
{
    /// <summary>Call while <paramref name="window"/> is hidden, so it goes on the back stack only when shown.</summary>
    public static void Attach(GameObject window, Action close)
    {
        window.AddComponent<EnableBackButton>().onBackButtonPressed += close;
        window.AddComponent<DisableBackButton>();
    }
}
