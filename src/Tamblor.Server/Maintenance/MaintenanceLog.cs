/*
 * Declares the log messages of ExpiredRowSweeper; Count is the sum over all deletes of a round,
 * purchases and replays included.
 */
namespace Tamblor.Server.Maintenance;

internal static partial class MaintenanceLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Removed {Count} expired tickets and tokens")]
    public static partial void ExpiredRemoved(this ILogger logger, int count);

    [LoggerMessage(Level = LogLevel.Error, Message = "Removing expired tickets and tokens failed; trying again at the next round")]
    public static partial void SweepFailed(this ILogger logger, Exception error);
}
