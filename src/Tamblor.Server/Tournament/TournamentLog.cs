/*
 * Defines the tournament log messages as ILogger extension methods whose bodies the LoggerMessage
 * source generator writes. Placeholders are matched to parameters by name, so renaming one means
 * renaming the other. Normal events are logged as Information and a failed closing as Warning.
 */
namespace Tamblor.Server.Tournament;

// Query and form values (phone numbers, amounts, time texts) never reach these lines.
internal static partial class TournamentLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Account {AccountId} entered tournament {TournamentId}")]
    public static partial void Entered(this ILogger logger, string accountId, long tournamentId);

    /// <summary>
    /// The count is what closing returned, so 0 is a valid value for a tournament nobody entered.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Tournament {TournamentId} closed with {Entries} entries")]
    public static partial void Closed(this ILogger logger, long tournamentId, int entries);

    [LoggerMessage(Level = LogLevel.Information, Message = "Reward rank of tournament {TournamentId} answered to account {AccountId}")]
    public static partial void RewardAnswered(this ILogger logger, long tournamentId, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Payout order {OrderId} of account {AccountId} recorded for review")]
    public static partial void PayoutOrdered(this ILogger logger, long orderId, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Payout of account {AccountId} refused: {Status}")]
    public static partial void PayoutRefused(this ILogger logger, string accountId, string status);

    /// <summary>
    /// The exception needs no placeholder: the generator passes an Exception parameter to the
    /// logger as the event's exception, with its stack trace.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Ended tournaments could not be closed; the next check tries again")]
    public static partial void CloseFailed(this ILogger logger, Exception error);

    [LoggerMessage(Level = LogLevel.Information, Message = "Tournament {TournamentId} \"{Name}\" created")]
    public static partial void Created(this ILogger logger, long tournamentId, string name);
}
