/*
 * Shows a phrase or a picture in a speech bubble whose text and image nodes take turns. ShowPhrase
 * and ShowEmoji switch the other node off, fill and switch on their own, and end in Pop. No state
 * is kept: the caller passes the nodes, a missing text or image node is skipped, and without the
 * bubble nothing changes.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;

namespace Tamblor.Game.Match.Chat;

/// <summary>A seat's speech bubble: the last phrase or emoji, popped up by its "MessageBubbleAnimation".</summary>
public static class ChatBubble
{
    public const string Animation = "MessageBubbleAnimation";

    public static void ShowPhrase(GameObject? bubble, GameObject? text, GameObject? image, string phrase)
    {
        if (bubble is null)
        {
            return;
        }
        image?.SetActive(false);
        if (text is not null)
        {
            if (text.GetComponent<Text>() is { } label)
            {
                label.Content = ShownText.Of(phrase, ShownText.BubbleCap);
            }
            text.SetActive(true);
        }
        Pop(bubble);
    }

    public static void ShowEmoji(GameObject? bubble, GameObject? text, GameObject? image, Texture picture)
    {
        if (bubble is null)
        {
            return;
        }
        text?.SetActive(false);
        if (image is not null)
        {
            if (image.GetComponent<Image>() is { } shown)
            {
                shown.Texture = picture;
                shown.Shape = ShapeKind.Texture;
            }
            image.SetActive(true);
        }
        Pop(bubble);
    }

    public static void Hide(GameObject? bubble) => bubble?.SetActive(false);

    private static void Pop(GameObject bubble)
    {
        bubble.SetActive(true);
        // A bubble without an animator, or whose animator lacks this state, still appears, only
        // without the movement.
        if (bubble.GetComponent<Animator>() is { } animator && animator.HasState(Animation))
        {
            animator.Play(Animation);
        }
    }
}
