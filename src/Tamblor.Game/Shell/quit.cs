using Tamblor.Engine;

namespace Tamblor.Game.Shell;

#pragma warning disable CS8981 // Screens bind to the controller under this name.
/// <summary>The quit confirmation of a screen that asks before leaving: the back key shows the dialog.</summary>
public sealed class quit : Component
#pragma warning restore CS8981
{
    public GameObject? quitg;

    public void Quit_game() => Game.Quit();

    public void Cancel_Quit_game() => quitg?.SetActive(false);

    protected override void Update()
    {
        if (Game.Input.GetKeyDown(Key.Escape))
        {
            quitg?.SetActive(true);
        }
    }
}
