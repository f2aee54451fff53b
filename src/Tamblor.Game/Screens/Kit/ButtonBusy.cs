using Tamblor.Engine.UI;

namespace Tamblor.Game.Screens.Kit;

/// <summary>
/// A login button whose request is under way (or waiting for the server): it takes no taps, and when it has a
/// progress ring (a child named <see cref="ProgressName"/>) the ring turns in place of its label.
/// </summary>
public static class ButtonBusy
{
    public const string ProgressName = "Progress";
    public const string LabelName = "Label";

    public static void Set(Button? button, bool busy)
    {
        if (button is not { IsDestroyed: false })
        {
            return;
        }
        button.Interactable = !busy;
        if (button.GameObject.Find(ProgressName) is { } progress)
        {
            progress.SetActive(busy);
            button.GameObject.Find(LabelName)?.SetActive(!busy);
        }
    }
}
