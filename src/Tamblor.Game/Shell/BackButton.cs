using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>One open window on the back stack, with what the back key does to it (hide it when there is no action).</summary>
public sealed class BackButton
{
    public BackButton(GameObject obj, Action? onBackButtonPressed = null)
    {
        this.obj = obj;
        OnBackButtonPressed = onBackButtonPressed;
    }

    public GameObject obj { get; }

    public Action? OnBackButtonPressed { get; }
}
