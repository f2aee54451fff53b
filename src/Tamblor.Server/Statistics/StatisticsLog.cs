/*
 * Log messages for recording finished matches: ignored reports from players go out at Debug, where
 * they stay out of an Information-level log, and a failed write is an Error.
 */
namespace Tamblor.Server.Statistics;

internal static partial class StatisticsLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Match of room {Room} recorded: {Variant}, {Seats} seats, {Players} players placed")]
    public static partial void MatchRecorded(this ILogger logger, string room, string variant, int seats, int players);

    /// <summary>
    /// The exception has no placeholder in the message; the generated code hands it to the logger
    /// as the entry's exception.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "Could not record {Count} finished matches")]
    public static partial void RecordFailed(this ILogger logger, Exception exception, int count);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {Room}: ignored a finish from {AccountId} that is not its own, or not its first")]
    public static partial void FinishIgnored(this ILogger logger, string room, string accountId);

    [LoggerMessage(Level = LogLevel.Debug, Message = "Room {Room}: ignored a computer seat's place the master client cannot give ({Content})")]
    public static partial void ComputerPlaceIgnored(this ILogger logger, string room, string? content);
}
