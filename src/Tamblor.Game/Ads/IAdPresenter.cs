using Tamblor.Protocol.Ads;

namespace Tamblor.Game.Ads;

/// <summary>What puts adverts on the screen; the screens supply it, drawing each advert's data by code.</summary>
public interface IAdPresenter
{
    /// <summary>Covers the screen with the advert; <paramref name="closed"/> follows the player's close.</summary>
    void ShowInterstitial(AdCreative creative, Action closed);

    /// <summary>Plays the video for its seconds; <paramref name="rewarded"/> once it has played to the end, <paramref name="closed"/> when it is closed.</summary>
    void ShowVideo(AdCreative creative, Action rewarded, Action closed);

    void ShowBanner(AdCreative creative);

    void HideBanner();
}
