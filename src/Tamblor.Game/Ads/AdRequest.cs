using Tamblor.Engine;
using Tamblor.Game.Platform.Ads;
using Tamblor.Protocol.Ads;

namespace Tamblor.Game.Ads;

/// <summary>Loads one advert of a kind for a unit: at most one request outstanding, and the advert kept until it is used.</summary>
public sealed class AdRequest(string kind, string unitId)
{
    private AdCreative? creative;

    public string UnitId => unitId;

    public bool IsLoading { get; private set; }

    /// <summary>An advert is here and, for a video, its reward can still be redeemed.</summary>
    public bool IsLoaded => creative is not null && (creative.ExpiresAt is not { } expires || expires > DateTimeOffset.UtcNow);

    /// <summary>Asks for an advert unless one is on its way or here already.</summary>
    public void Load()
    {
        if (IsLoading || IsLoaded)
        {
            return;
        }
        var game = GameInstance.Require();
        if (AdServices.Current is not { } service)
        {
            game.Log.Warning($"No advert service: no {kind} advert is loaded.");
            return;
        }
        creative = null;
        IsLoading = true;
        service.Load(kind, unitId,
            loaded =>
            {
                IsLoading = false;
                creative = loaded;
            },
            error =>
            {
                IsLoading = false;
                game.Log.Warning($"The {kind} advert failed to load: {error.Message}");
            });
    }

    /// <summary>The loaded advert, which is used up.</summary>
    public AdCreative? Take()
    {
        var taken = IsLoaded ? creative : null;
        creative = null;
        return taken;
    }

    /// <summary>The loaded advert, kept (a banner shows the same one until it is loaded again).</summary>
    public AdCreative? Peek() => IsLoaded ? creative : null;
}
