namespace Tamblor.Server.Social;

internal static partial class SocialLog
{
    /// <summary>
    /// Takes the user's id but not the token, which therefore stays out of this message.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Social stand-in token issued to user {UserId} (new user: {Created})")]
    public static partial void TokenIssued(this ILogger logger, string userId, bool created);

    /// <summary>
    /// Names both users by id only, without the request's own id.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "Social stand-in app request from user {UserId} to user {RecipientId} waits for its page")]
    public static partial void AppRequestStarted(this ILogger logger, string userId, string recipientId);

    [LoggerMessage(Level = LogLevel.Information, Message = "Social stand-in share by user {UserId} waits for its page")]
    public static partial void ShareStarted(this ILogger logger, string userId);
}
