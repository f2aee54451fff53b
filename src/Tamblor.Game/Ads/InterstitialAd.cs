using Tamblor.Protocol.Ads;

namespace Tamblor.Game.Ads;

/// <summary>One full-screen advert for the interstitial unit: requested when made, shown once.</summary>
public sealed class InterstitialAd
{
    private readonly AdRequest request;

    public InterstitialAd(string unitId) => request = new AdRequest(AdKinds.Interstitial, unitId);

    /// <summary>The player closed this advert.</summary>
    public event Action<InterstitialAd>? OnAdClosed;

    public bool IsLoaded() => request.IsLoaded;

    public bool IsLoading => request.IsLoading;

    public void LoadAd() => request.Load();

    public void Show(IAdPresenter presenter)
    {
        if (request.Take() is { } creative)
        {
            presenter.ShowInterstitial(creative, () => OnAdClosed?.Invoke(this));
        }
    }

    /// <summary>Forgets the advert and its handlers.</summary>
    public void Destroy()
    {
        OnAdClosed = null;
        request.Take();
    }
}
