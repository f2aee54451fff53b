/*
 * Log messages for wheel spins, with bodies generated from the attributes; WheelService writes one
 * for each completed or refused spin.
 */
namespace Tamblor.Server.Wheel;

internal static partial class WheelLog
{
    /// <summary>
    /// Coins is the prize before Cost is taken off.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Wheel spin of account {AccountId} ({Kind}): sector {Sector}, {Coins} coins won, {Cost} paid, balance {Balance}")]
    public static partial void Spun(this ILogger logger, string accountId, string kind, int sector, int coins, int cost, int balance);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Wheel spin of account {AccountId} refused: {Reason}")]
    public static partial void SpinRefused(this ILogger logger, string accountId, string reason);
}
