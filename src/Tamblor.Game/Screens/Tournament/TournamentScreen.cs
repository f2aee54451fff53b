using Tamblor.Engine;

namespace Tamblor.Game.Screens.Tournament;

/// <summary>
/// The tournament screen opens over everything else of the menu, with a short fade and slide, and closes at once.
/// </summary>
public sealed class TournamentScreen : Component
{
    public const float OpenSeconds = 0.22f;

    public GameObject? body;

    public void Open()
    {
        GameObject.SetActive(true);
        // Menu controls made after the screen would otherwise float over it and catch its taps.
        GameObject.BringToFront();
        GameObject.KillTweens();
        GameObject.Alpha = 0f;
        GameObject.TweenAlpha(1f, OpenSeconds).SetEase(Ease.OutQuad);
        if (body is not null)
        {
            body.KillTweens();
            body.LocalPosition = new System.Numerics.Vector2(0f, 60f);
            body.TweenLocalPosition(System.Numerics.Vector2.Zero, OpenSeconds).SetEase(Ease.OutCubic);
        }
    }

    public void Close() => GameObject.SetActive(false);
}
