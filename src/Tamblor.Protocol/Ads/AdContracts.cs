namespace Tamblor.Protocol.Ads;

/// <summary>
/// A house advert described as data; the game draws it. Colours are "#RRGGBB". Art names a picture the game draws
/// by code (dice, coins, wheel, trophy, friends). Seconds: how long a video plays, or how long an interstitial
/// waits before it can be closed. A rewarded video carries the view token that its reward redeems once.
/// </summary>
public sealed record AdCreative(
    string Kind,
    string UnitId,
    string Title,
    string Text,
    string CallToAction,
    string Art,
    string Background,
    string Accent,
    string Ink,
    int Seconds,
    string? Address = null,
    string? ViewToken = null,
    int RewardCoins = 0,
    DateTimeOffset? ExpiresAt = null);

public sealed record RedeemRewardRequest(string ViewToken);

/// <summary>A token redeemed again credits nothing and says so, with the balance as it stands.</summary>
public sealed record RedeemRewardResponse(int CoinsCredited, bool AlreadyRedeemed, int Balance);
