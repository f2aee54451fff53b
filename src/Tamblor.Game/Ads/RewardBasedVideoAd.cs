using Tamblor.Protocol.Ads;

namespace Tamblor.Game.Ads;

/// <summary>What a watched video earns: the view token the server redeems, and the coins it said.</summary>
public sealed record Reward(string ViewToken, int Amount);

/// <summary>The one rewarded-video channel: one video loaded at a time, each shown once.</summary>
public sealed class RewardBasedVideoAd
{
    private readonly AdRequest request;

    public RewardBasedVideoAd(string unitId) => request = new AdRequest(AdKinds.Rewarded, unitId);

    /// <summary>The video played to its end.</summary>
    public event Action<RewardBasedVideoAd, Reward>? OnAdRewarded;

    public event Action<RewardBasedVideoAd>? OnAdClosed;

    public bool IsLoaded() => request.IsLoaded;

    public bool IsLoading => request.IsLoading;

    public void LoadAd() => request.Load();

    public void Show(IAdPresenter presenter)
    {
        if (request.Take() is not { ViewToken: { } token } creative)
        {
            return;
        }
        presenter.ShowVideo(creative,
            () => OnAdRewarded?.Invoke(this, new Reward(token, creative.RewardCoins)),
            () => OnAdClosed?.Invoke(this));
    }
}
