/*
 * Declares the log messages LinkService writes. The logging source generator supplies the bodies
 * and matches placeholders to parameters by name, so rename both together.
 */
namespace Tamblor.Server.Links;

internal static partial class LinksLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Short link {Code} ({Feature}) created by account {AccountId}")]
    public static partial void LinkCreated(this ILogger logger, string code, string feature, string accountId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Account {ReferreeId} referred by account {ReferrerId} through link {Code}")]
    public static partial void ReferralCredited(this ILogger logger, string referreeId, string referrerId, string code);
}
