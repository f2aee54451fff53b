namespace Tamblor.Protocol.Ads;

/// <summary>Paths of the advert service; every call needs a session ticket.</summary>
public static class AdRoutes
{
    /// <summary>GET {Creative}/{kind}?unit={unit id}: the next advert of that kind for that unit.</summary>
    public const string Creative = "/api/ads";
    public const string UnitParameter = "unit";

    /// <summary>POST: redeems the view token of a watched rewarded video.</summary>
    public const string Rewards = "/api/ads/rewards";

    public static string CreativeFor(string kind, string unitId) =>
        $"{Creative}/{Uri.EscapeDataString(kind)}?{UnitParameter}={Uri.EscapeDataString(unitId)}";
}

/// <summary>The three forms of advert.</summary>
public static class AdKinds
{
    public const string Banner = "banner";
    public const string Interstitial = "interstitial";
    public const string Rewarded = "rewarded";

    public static bool IsKnown(string? kind) => kind is Banner or Interstitial or Rewarded;
}
