/*
 * Log messages for the three ways a coin change can end after its form was accepted: applied,
 * recognised as a repeat, or refused.
 */
namespace Tamblor.Server.Accounts.Coins;

internal static partial class CoinsLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Coins of account {AccountId} changed by {Amount} ({Reason}); balance {Balance}")]
    public static partial void CoinsChanged(this ILogger logger, string accountId, int amount, string reason, int balance);

    [LoggerMessage(Level = LogLevel.Information, Message = "Coin change {ChangeId} of account {AccountId} arrived again; applied once")]
    public static partial void CoinChangeRepeated(this ILogger logger, string accountId, string changeId);

    /// <summary>
    /// Used for refusals before the write and for those thrown inside it; the reason is the text
    /// the caller also gets.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Coin change of {Amount} for account {AccountId} refused: {Reason}")]
    public static partial void CoinChangeRefused(this ILogger logger, string accountId, int amount, string reason);
}
