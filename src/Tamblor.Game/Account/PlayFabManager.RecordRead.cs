using Tamblor.Game.Platform;
using AccountErrors = Tamblor.Protocol.Accounts.AccountErrors;

namespace Tamblor.Game.Account;

public sealed partial class PlayFabManager
{
    public const float FirstRecordReadRetrySeconds = 1f;
    public const float LastRecordReadRetrySeconds = 15f;

    /// <summary>
    /// Reads the signed-in player's record for the sign-in. While the service is briefly unavailable (unreachable,
    /// a server of the service has just failed and the others are taking over its share, or the account has made
    /// too many calls for the moment) the read is tried again,
    /// waiting longer each time, so the splash never waits for an answer that will not come. Any other failure is
    /// logged, as before.
    /// </summary>
    private void ReadOwnRecord(string accountId, Action<IReadOnlyDictionary<string, UserDataRecord>> done, string failure, float retrySeconds = FirstRecordReadRetrySeconds)
    {
        var service = Service();
        if (service is null)
        {
            return;
        }
        service.GetUserData(accountId, done, error =>
        {
            if (!IsBrieflyUnavailable(error))
            {
                Game.Log.Error($"{failure}: {error}");
                return;
            }
            Game.Log.Warning($"{failure}, trying again in {retrySeconds:0} s: {error}");
            Invoke(() =>
            {
                // A sign-out or another account's sign-in meanwhile makes this read moot.
                if (PlayFabId == accountId)
                {
                    ReadOwnRecord(accountId, done, failure, Math.Min(LastRecordReadRetrySeconds, retrySeconds * 2));
                }
            }, retrySeconds);
        });
    }

    private static bool IsBrieflyUnavailable(AccountServiceError error) =>
        error.Unreachable || error.Code is AccountErrors.ServiceUnavailable or AccountErrors.TooManyRequests;
}
