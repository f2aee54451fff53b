using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>Takes its window off the back stack when the window is hidden, however it was closed.</summary>
public sealed class DisableBackButton : Component
{
    protected override void OnDisable() => BackButtonManager.instance?.RemoveScene(GameObject);
}
