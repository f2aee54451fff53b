using Tamblor.Protocol.Ads;

namespace Tamblor.Game.Platform.Ads;

/// <summary>
/// The advert service as the game calls it: adverts are loaded one at a time per kind, and a watched rewarded
/// video's view token is redeemed for its coins. Completions arrive on the calling instance's loop.
/// </summary>
public interface IAdService
{
    void Load(string kind, string unitId, Action<AdCreative> onLoaded, Action<AccountServiceError> onFailure);

    /// <summary>Redeems a view token, in the order of the record writes; a token redeemed before answers with no coins.</summary>
    void RedeemReward(string viewToken, Action<RedeemRewardResponse> onRedeemed, Action<AccountServiceError> onFailure);
}
