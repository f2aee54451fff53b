using Tamblor.Engine.UI;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform.Facebook;
using Tamblor.Game.Shell;

namespace Tamblor.Game.Match;

/// <summary>
/// The result window's share buttons: a screenshot of the finished board with the game's text and link, and for a
/// Facebook player the store link posted on Facebook, which earns coins once per match.
/// </summary>
public sealed partial class GameGUIController
{
    public const string FacebookSharedText = "Shared on Facebook";
    public const string FacebookNotSharedText = "Not shared";

    /// <summary>The board screen's share operations and their share sheet.</summary>
    public NativeShare? share;

    /// <summary>The screenshot share control, and the Facebook share control with the line that says how the share went.</summary>
    public Button? screenshotShareButton;
    public Button? facebookShareButton;
    public Text? facebookShareText;

    // The reward for a Facebook share counts once per match, however often the player shares.
    private bool facebookShareRewarded;
    private bool facebookShareUnderWay;

    public static string ScreenshotShareText => StaticStrings.ShareScreenShotText + " " + StaticStrings.StorePageLink;

    /// <summary>Whether the player signed in with Facebook, the only kind that shares there.</summary>
    public bool CanShareOnFacebook => Game.Preferences.GetString(LoggedTypes.Key) == LoggedTypes.Facebook;

    public void ShareScreenShot()
    {
        if (share is null)
        {
            Game.Log.Error("Share: the board screen has no share operations");
            return;
        }
        share.ShareScreenshotWithText(ScreenshotShareText);
    }

    public void FacebookShare()
    {
        if (!CanShareOnFacebook || facebookShareUnderWay)
        {
            return;
        }
        if (FacebookClients.Current is not { } facebook)
        {
            Game.Log.Error("ShareLink Error: no Facebook client");
            return;
        }
        facebookShareUnderWay = true;
        SetFacebookShareBusy(true);
        facebook.ShareLink(new Uri(StaticStrings.StorePageLink), StaticStrings.facebookShareLinkTitle, "", result =>
        {
            facebookShareUnderWay = false;
            if (IsDestroyed)
            {
                return;
            }
            SetFacebookShareBusy(false);
            OnFacebookShared(result);
        });
    }

    /// <summary>The Facebook control only for a Facebook player; the screenshot control alone sits in the middle.</summary>
    private void ArrangeShareButtons()
    {
        var facebook = CanShareOnFacebook;
        facebookShareButton?.GameObject.SetActive(facebook);
        if (screenshotShareButton is not null && facebookShareButton is not null)
        {
            var at = screenshotShareButton.GameObject.LocalPosition;
            screenshotShareButton.GameObject.LocalPosition = at with { X = facebook ? -facebookShareButton.GameObject.LocalPosition.X : 0f };
        }
    }

    private void OnFacebookShared(FacebookShareResult result)
    {
        if (result.Cancelled || result.Error is not null)
        {
            Game.Log.Info("ShareLink Error: " + (result.Error ?? "cancelled"));
            ShowFacebookShare(FacebookNotSharedText);
            return;
        }
        if (result.PostId is not null || facebookShareRewarded)
        {
            ShowFacebookShare(FacebookSharedText);
            return;
        }
        facebookShareRewarded = true;
        PlayFabManager.instance?.addCoinsRequest(StaticStrings.rewardCoinsForShareViaFacebook);
        ShowFacebookShare($"Shared on Facebook: +{StaticStrings.rewardCoinsForShareViaFacebook} coins");
    }

    private void SetFacebookShareBusy(bool busy)
    {
        if (facebookShareButton is { IsDestroyed: false } button)
        {
            button.Interactable = !busy;
            button.GameObject.Find("Progress")?.SetActive(busy);
            button.GameObject.Find("Label")?.SetActive(!busy);
        }
        if (busy)
        {
            ShowFacebookShare("");
        }
    }

    private void ShowFacebookShare(string text) => facebookShareText?.Content = text;
}
