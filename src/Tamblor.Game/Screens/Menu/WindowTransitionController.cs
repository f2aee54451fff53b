/*
 * Fades a window in when it is enabled and out before it is disabled. Attach prepares the animator
 * and both clips, Awake finds that animator and listens for the end of a state, and HideScreen
 * starts the fade whose end switches the window off. A window without an animator appears and
 * disappears at once.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Screens.Menu;

/// <summary>Plays "ShowScreen" when its window is shown; <see cref="HideScreen"/> plays "HideScreen" and hides the window when that ends.</summary>
public sealed class WindowTransitionController : Component
{
    public const string ShowState = "ShowScreen";
    public const string HideState = "HideScreen";
    public const float Seconds = 0.2f;

    private Animator? animator;

    /// <summary>Gives a window the pop-in and fade-out of the menu's dialogs.</summary>
    public static WindowTransitionController Attach(GameObject window)
    {
        var animator = window.GetComponent<Animator>() ?? window.AddComponent<Animator>();
        animator.UseUnscaledTime = true;
        animator.AddState(ShowState, new AnimationClip(Seconds).AddAlphaKey(0f, 0f).AddAlphaKey(Seconds, 1f, Ease.OutQuad));
        animator.AddState(HideState, new AnimationClip(Seconds).AddAlphaKey(0f, 1f).AddAlphaKey(Seconds, 0f, Ease.InQuad));
        // Added last, because Awake looks up the animator once and keeps the result.
        return window.AddComponent<WindowTransitionController>();
    }

    public void HideScreen()
    {
        if (animator is null)
        {
            GameObject.SetActive(false);
            return;
        }
        animator.Play(HideState);
    }

    protected override void Awake()
    {
        animator = GameObject.GetComponent<Animator>();
        if (animator is not null)
        {
            animator.OnStateEnd += state =>
            {
                if (state == HideState)
                {
                    GameObject.SetActive(false);
                    // The fade-out ends at alpha 0, so full opacity is put back once the window is
                    // hidden.
                    GameObject.Alpha = 1f;
                }
            };
        }
    }

    protected override void OnEnable() => animator?.Play(ShowState);
}
