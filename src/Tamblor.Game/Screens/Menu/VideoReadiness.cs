using Tamblor.Engine;
using Tamblor.Engine.UI;
using Tamblor.Game.Ads;
using Tamblor.Game.Screens.Kit;

namespace Tamblor.Game.Screens.Menu;

/// <summary>Keeps the watch control busy, its ring turning, until a rewarded video is loaded, and asks for one when none is on its way.</summary>
public sealed class VideoReadiness : Component
{
    public Button? watch;
    public Text? note;

    protected override void OnEnable()
    {
        if (AdsManager.instance is { } ads && ads.rewardBasedVideo is { } video && !video.IsLoaded() && !video.IsLoading)
        {
            ads.CacheVideo();
        }
        Update();
    }

    protected override void Update()
    {
        var ready = AdsManager.instance?.rewardBasedVideo?.IsLoaded() == true;
        ButtonBusy.Set(watch, !ready);
        if (note is not null)
        {
            note.Content = ready ? "Watch to the end and the coins are yours." : "Getting a video ready…";
        }
    }
}
