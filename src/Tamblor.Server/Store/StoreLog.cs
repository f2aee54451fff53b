/*
 * Holds the store's log messages as extension methods on ILogger, with bodies generated from the
 * LoggerMessage attributes. The steps of a purchase are logged as information, refused receipts
 * and coins as warnings. Placeholders are matched to the parameters by name, so renaming one means
 * renaming the other.
 */
namespace Tamblor.Server.Store;

// Purchase ids are secrets of the player's game (they open the confirmation page): logs carry only their start.
internal static partial class StoreLog
{
    /// <summary>
    /// The id is written as it is passed in: the "…" is only text in the message and shortens
    /// nothing, so the caller has to cut the id first.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Purchase {PurchaseId}… of {ProductId} started by account {AccountId}")]
    public static partial void PurchaseStarted(this ILogger logger, string purchaseId, string productId, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Purchase {PurchaseId}… of {ProductId} confirmed for account {AccountId}")]
    public static partial void PurchaseConfirmed(this ILogger logger, string purchaseId, string productId, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Purchase {PurchaseId}… of {ProductId} cancelled for account {AccountId}")]
    public static partial void PurchaseCancelled(this ILogger logger, string purchaseId, string productId, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Purchase {PurchaseId}… of {ProductId} consumed by account {AccountId}: {Coins} coins credited, balance {Balance}")]
    public static partial void PurchaseConsumed(this ILogger logger, string purchaseId, string productId, string accountId, int coins, int balance);

    /// <summary>
    /// The reason is logged unchanged, so it must not contain a full purchase id.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Receipt from account {AccountId} refused: {Reason}")]
    public static partial void ReceiptRefused(this ILogger logger, string accountId, string reason);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Coins for account {AccountId} not credited: {Reason}")]
    public static partial void BalanceRefused(this ILogger logger, string accountId, string reason);
}
