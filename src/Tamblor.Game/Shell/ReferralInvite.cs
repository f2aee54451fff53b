/*
 * Start wires the button to Invite, which asks the deep-link service for a short address and hands
 * it to NativeShare from the reply callback. The feedback text follows the request, from fetching
 * to blank on success or a failure message, and is blanked again when the control is disabled.
 */
using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Platform.DeepLinks;

namespace Tamblor.Game.Shell;

/// <summary>
/// The rewards panel's invite control: asks for a referral link to the game and shares it, so that a new player
/// who arrives through it credits this account.
/// </summary>
public sealed class ReferralInvite : Component
{
    public const string InviteText = "Play Ludo with me in Tamblor! Get the game and open it with my link:";
    public const string FetchingFeedback = "Making your link...";
    public const string FailedFeedback = "Could not make a link. Please try again.";

    public NativeShare? share;
    public Text? feedbackText;
    public Button? inviteButton;

    public void Invite()
    {
        // Without a service or a share component nothing is requested, and the feedback text stays
        // as it was.
        if (DeepLinkServices.Current is not { } service || share is null)
        {
            return;
        }
        SetFeedback(FetchingFeedback);
        service.GetShortUrl(
            new DeepLinkContent("Tamblor", "Tamblor", "Play Ludo online with your friends.", 1),
            new DeepLinkProperties([], "referral"),
            (url, error) =>
            {
                if (url is null)
                {
                    Game.Log.Error($"Referral link: {error}");
                    SetFeedback(FailedFeedback);
                    return;
                }
                SetFeedback("");
                // The null picture path makes this a text/plain share. Share ignores its address
                // argument, so the link has to travel inside the text.
                share.Share(InviteText + " " + url, null, null, "Invite a friend");
            });
    }

    protected override void Start()
    {
        if (inviteButton is not null)
        {
            inviteButton.OnClick += Invite;
        }
    }

    protected override void OnDisable() => SetFeedback("");

    private void SetFeedback(string text)
    {
        if (feedbackText is not null)
        {
            feedbackText.Content = text;
        }
    }
}
