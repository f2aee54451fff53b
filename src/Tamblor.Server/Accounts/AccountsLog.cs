/*
 * Gives the account code its log messages as extension methods on ILogger, with bodies written by
 * the LoggerMessage source generator at build time. Placeholders are matched to parameters by
 * name, ignoring case, so the two must be renamed together. Trouble with the social Graph API is
 * logged as a warning, work that failed with an exception as an error, and the rest as
 * information.
 */
namespace Tamblor.Server.Accounts;

internal static partial class AccountsLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Guest account {AccountId} created")]
    public static partial void GuestAccountCreated(this ILogger logger, string accountId);

    /// <summary>
    /// Takes no argument, so the entry does not say which address was tried.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "E-mail sign-in refused")]
    public static partial void EmailSignInRefused(this ILogger logger);

    [LoggerMessage(Level = LogLevel.Information, Message = "E-mail account {AccountId} registered")]
    public static partial void EmailAccountRegistered(this ILogger logger, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Social account {AccountId} created")]
    public static partial void SocialAccountCreated(this ILogger logger, string accountId);

    /// <summary>
    /// Both ids are strings, so swapping the arguments would still compile and would report the
    /// move backwards.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Social link moved from account {Previous} to {AccountId}")]
    public static partial void SocialLinkMoved(this ILogger logger, string previous, string accountId);

    /// <summary>
    /// The exception has no placeholder: the generator recognises it by type and attaches it to the
    /// entry, wherever it stands among the parameters.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Error, Message = "The recovery e-mail for account {AccountId} could not be sent")]
    public static partial void RecoveryMailFailed(this ILogger logger, Exception error, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Recovery e-mail sent for account {AccountId}")]
    public static partial void RecoveryMailSent(this ILogger logger, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Password of account {AccountId} reset by recovery link")]
    public static partial void PasswordReset(this ILogger logger, string accountId);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The social Graph API answered /me without a usable id")]
    public static partial void GraphAnsweredNoId(this ILogger logger);

    /// <summary>
    /// The text promises that the stored social friends were kept, so log it only on a path that
    /// leaves them alone.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Social friends could not be read; the stored social friends stay as they were")]
    public static partial void GraphFriendsUnread(this ILogger logger);

    [LoggerMessage(Level = LogLevel.Warning, Message = "The social Graph API answered {Status}")]
    public static partial void GraphAnsweredStatus(this ILogger logger, int status);

    /// <summary>
    /// Only the reason's text is logged; without an exception parameter the entry carries no stack
    /// trace.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "The social Graph API could not be reached: {Reason}")]
    public static partial void GraphUnreachable(this ILogger logger, string reason);

    [LoggerMessage(Level = LogLevel.Error, Message = "Connections opened with a revoked ticket of account {AccountId} could not all be closed")]
    public static partial void RevocationNotHandled(this ILogger logger, string accountId, Exception error);

    [LoggerMessage(Level = LogLevel.Error, Message = "Who may see the status of account {AccountId} could not be reviewed after its friends list changed")]
    public static partial void FriendshipChangeNotHandled(this ILogger logger, string accountId, Exception error);
}
