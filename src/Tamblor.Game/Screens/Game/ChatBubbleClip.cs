/*
 * Defines one clip shared by the bubbles and registers it on a bubble's own Animator; its closing
 * event hides the bubble it is given.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Match.Chat;

namespace Tamblor.Game.Screens.Game;

/// <summary>"MessageBubbleAnimation": the bubble pops up with a small overshoot, stays four seconds, fades and hides.</summary>
public static class ChatBubbleClip
{
    /// <summary>
    /// Alpha is full from 0.12 to 4.2. Changing this length moves the fade and the hide, but not
    /// the pop-in.
    /// </summary>
    public const float Seconds = 4.6f;

    public static readonly AnimationClip Clip = new AnimationClip(Seconds)
        .AddScaleKey(0f, 0.2f)
        .AddScaleKey(0.18f, 1.08f, Ease.OutBack)
        .AddScaleKey(0.3f, 1f, Ease.OutQuad)
        .AddScaleKey(Seconds, 1f)
        .AddAlphaKey(0f, 0f)
        .AddAlphaKey(0.12f, 1f, Ease.OutQuad)
        .AddAlphaKey(Seconds - 0.4f, 1f)
        .AddAlphaKey(Seconds, 0f, Ease.InQuad)
        .AddEvent(Seconds, "Hidden", bubble => ChatBubble.Hide(bubble));

    public static void AddTo(GameObject bubble) => bubble.AddComponent<Animator>().AddState(ChatBubble.Animation, Clip);
}
