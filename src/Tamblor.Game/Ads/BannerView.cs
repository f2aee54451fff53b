using Tamblor.Protocol.Ads;

namespace Tamblor.Game.Ads;

/// <summary>The standard-size banner at the bottom of the screen; loaded once, shown only for screens that ask.</summary>
public sealed class BannerView(string unitId, IAdPresenter? presenter)
{
    private readonly AdRequest request = new(AdKinds.Banner, unitId);

    public bool IsVisible { get; private set; }

    public bool IsLoaded() => request.IsLoaded;

    public void LoadAd() => request.Load();

    public void Show()
    {
        if (request.Peek() is { } creative && presenter is not null)
        {
            presenter.ShowBanner(creative);
            IsVisible = true;
        }
    }

    public void Hide()
    {
        presenter?.HideBanner();
        IsVisible = false;
    }
}
