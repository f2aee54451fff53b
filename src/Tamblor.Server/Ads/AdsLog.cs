/*
 * Defines the log messages for serving, redeeming and refusing rewarded videos, with bodies
 * generated from the LoggerMessage attributes. The methods print the token text exactly as given,
 * so shortening it is the caller's duty; AdService passes the first six characters.
 */
namespace Tamblor.Server.Ads;

// View tokens are worth coins to their account: logs carry only their start.
internal static partial class AdsLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Rewarded video {ViewToken}… of unit {UnitId} served to account {AccountId}")]
    public static partial void VideoServed(this ILogger logger, string viewToken, string unitId, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Rewarded video {ViewToken}… redeemed by account {AccountId}: {Coins} coins, balance {Balance}")]
    public static partial void RewardRedeemed(this ILogger logger, string viewToken, string accountId, int coins, int balance);

    [LoggerMessage(Level = LogLevel.Information, Message = "Rewarded video {ViewToken}… of account {AccountId} redeemed again; credited once")]
    public static partial void RewardRepeated(this ILogger logger, string viewToken, string accountId);

    /// <summary>
    /// The reason is either a short fixed text or the balance problem's own message.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Reward of account {AccountId} refused: {Reason}")]
    public static partial void RewardRefused(this ILogger logger, string accountId, string reason);
}
