using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Constants;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Ads;

/// <summary>
/// The one advert controller of the game: an interstitial each time the player leaves a match, a rewarded video from
/// the menu that earns coins, and a banner kept loaded but hidden. Each show asks for the next advert at once, so
/// one is usually ready; at most one request of each kind is on its way. No advert shows while a match is open.
/// Kept across scenes from the first menu on; a later one removes itself.
/// </summary>
public sealed class AdsManager : Component
{
    public const string ObjectName = "AdsManager";

    private static readonly InstanceLocal<AdsManager> slot = new();

    public bool forceShowInterstitial;
    public bool hasInterstitial;
    public bool hasRewardedVideo;
    public BannerView? bannerView;
    public InterstitialAd? interstitial;
    public RewardBasedVideoAd? rewardBasedVideo;

    /// <summary>What draws the adverts; set by the screen that creates the controller.</summary>
    public IAdPresenter? presenter;

    public static AdsManager? instance => slot.ValueOrNull is { IsDestroyed: false } ads ? ads : null;

    private static DeploymentSettings Units => DeploymentSettings.Current;

    // The board screen marks its match started until it is left.
    private static bool MatchOpen => GameManager.Instance.gameSceneStarted;

    /// <summary>Shows the loaded interstitial (never during a match), and asks for the next one in any case.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is not null && interstitial.IsLoaded() && presenter is not null && !MatchOpen)
        {
            interstitial.Show(presenter);
        }
        else
        {
            Game.Log.Info(MatchOpen ? "Interstitial not shown: a match is open." : "Interstitial is not loaded.");
        }
        CacheInterstitial();
    }

    /// <summary>Plays the loaded rewarded video, and asks for the next one in any case.</summary>
    public void ShowVideo()
    {
        rewardBasedVideo ??= NewVideoChannel();
        if (rewardBasedVideo.IsLoaded() && presenter is not null && !MatchOpen)
        {
            rewardBasedVideo.Show(presenter);
        }
        else
        {
            Game.Log.Info("Rewarded video is not loaded.");
        }
        CacheVideo();
    }

    public void ShowBanner()
    {
        if (!MatchOpen)
        {
            bannerView?.Show();
        }
    }

    public void HideBanner() => bannerView?.Hide();

    public void CacheBanner()
    {
        bannerView = new BannerView(Units.BannerAdUnitId, presenter);
        bannerView.LoadAd();
    }

    /// <summary>A new interstitial, unless the current one is still on its way.</summary>
    public void CacheInterstitial()
    {
        hasInterstitial = true;
        if (interstitial is { IsLoading: true })
        {
            return;
        }
        if (interstitial is not null && !interstitial.IsLoaded())
        {
            interstitial.Destroy();
        }
        var next = new InterstitialAd(Units.InterstitialAdUnitId);
        next.OnAdClosed += HandleOnAdClosed;
        interstitial = next;
        next.LoadAd();
    }

    public void CacheVideo()
    {
        rewardBasedVideo ??= NewVideoChannel();
        rewardBasedVideo.LoadAd();
    }

    public void SetAdVideoReward()
    {
        rewardBasedVideo ??= NewVideoChannel();
        rewardBasedVideo.OnAdRewarded += HandleRewardBasedVideoRewarded;
    }

    /// <summary>The closed advert is released; the current one, asked for when it was shown, stays.</summary>
    public void HandleOnAdClosed(InterstitialAd closed) => closed.Destroy();

    /// <summary>The coins are the video's whatever it reported; the server stands behind them through the view token.</summary>
    public void HandleRewardBasedVideoRewarded(RewardBasedVideoAd sender, Reward reward)
    {
        if (CoinLedger.Current is { } ledger)
        {
            ledger.RedeemVideo(reward.ViewToken, StaticStrings.rewardForVideoAd);
        }
        else
        {
            Game.Log.Error("No coin ledger: the video's reward cannot be counted.");
        }
    }

    protected override void Awake()
    {
        if (instance is { } kept && kept != this)
        {
            GameObject.Destroy();
            return;
        }
        slot.Value = this;
        if (GameObject.Parent is null && !GameObject.Persistent)
        {
            GameObject.DontDestroyOnLoad();
        }
    }

    protected override void Start()
    {
        if (instance != this)
        {
            return;
        }
        // The canvas is portrait already: nothing turns the screen.
        Game.Log.Info($"Advert service ready: interstitial {Units.InterstitialAdUnitId}, video {Units.RewardedVideoAdUnitId}, banner {Units.BannerAdUnitId}.");
        SetAdVideoReward();
        CacheInterstitial();
        CacheVideo();
        CacheBanner();
        HideBanner();
    }

    protected override void OnDestroy()
    {
        if (slot.ValueOrNull == this)
        {
            slot.Clear();
        }
    }

    private RewardBasedVideoAd NewVideoChannel() => new(Units.RewardedVideoAdUnitId);
}
