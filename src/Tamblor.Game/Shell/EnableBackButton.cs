using Tamblor.Engine;

namespace Tamblor.Game.Shell;

/// <summary>Puts its window on the back stack each time the window is shown.</summary>
public sealed class EnableBackButton : Component
{
    /// <summary>What the back key does instead of hiding the window; nothing configured means hide.</summary>
    public event Action? onBackButtonPressed;

    protected override void OnEnable() => Register();

    /// <summary>Puts the window on the back stack once more, for a back action that decides to keep it open.</summary>
    public void Register()
    {
        var configured = onBackButtonPressed;
        BackButtonManager.Instance.AddScene(new BackButton(GameObject, configured is null ? null : () => onBackButtonPressed?.Invoke()));
    }

    protected override void OnCloned() => onBackButtonPressed = null;
}
