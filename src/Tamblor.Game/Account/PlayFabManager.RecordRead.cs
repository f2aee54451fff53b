using Tamblor.Game.Platform;
using AccountErrors = Tamblor.Protocol.Accounts.AccountErrors;

namespace Tamblor.Game.Account;

public sealed partial class PlayFabManager
{
    public const float FirstRecordReadRetrySeconds = 1f;
    public const float LastRecordReadRetrySeconds = 15f;

    /// <summary>Reads the signed-in player's record for the sign-in, trying again while the service is briefly unavailable.</summary>
    private void ReadOwnRecord(string accountId, Action<IReadOnlyDictionary<string, UserDataRecord>> done, string failure)
    {
        if (Service() is { } service)
        {
            WhileBrieflyUnavailable(accountId, failure, failed => service.GetUserData(accountId, done, failed));
        }
    }

    /// <summary>
    /// Writes a new account's values for the sign-in, trying again while the service is briefly unavailable: the
    /// new player's way to the menu goes on from <paramref name="done"/>, so a lost write would keep the splash up.
    /// </summary>
    private void WriteNewAccountRecord(IReadOnlyDictionary<string, string> values, Action<UserDataUpdateResult>? done, string failure)
    {
        if (Service() is { } service)
        {
            var copy = new Dictionary<string, string>(values, StringComparer.Ordinal);
            WhileBrieflyUnavailable(PlayFabId, failure, failed => service.UpdateUserData(copy, result => done?.Invoke(result), failed));
        }
    }

    /// <summary>
    /// Runs a sign-in call, and again while the service is briefly unavailable (unreachable, a server of the service
    /// has just failed and the others are taking over its share, or the account has made too many calls for the
    /// moment), waiting longer each time, so the splash never waits for an answer that will not come. Any other
    /// failure is logged, as before.
    /// </summary>
    private void WhileBrieflyUnavailable(string accountId, string failure, Action<Action<AccountServiceError>> call, float retrySeconds = FirstRecordReadRetrySeconds) =>
        call(error =>
        {
            if (!IsBrieflyUnavailable(error))
            {
                Game.Log.Error($"{failure}: {error}");
                return;
            }
            Game.Log.Warning($"{failure}, trying again in {retrySeconds:0} s: {error}");
            Invoke(() =>
            {
                // A sign-out or another account's sign-in meanwhile makes this call moot.
                if (PlayFabId == accountId)
                {
                    WhileBrieflyUnavailable(accountId, failure, call, Math.Min(LastRecordReadRetrySeconds, retrySeconds * 2));
                }
            }, retrySeconds);
        });

    private static bool IsBrieflyUnavailable(AccountServiceError error) =>
        error.Unreachable || error.Code is AccountErrors.ServiceUnavailable or AccountErrors.TooManyRequests;
}
