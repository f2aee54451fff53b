/*
 * Log messages of the voice channel grain and the voice hub, with bodies generated from the
 * attributes. Placeholders are matched to parameters by name, ignoring case, so rename both
 * together.
 */
namespace Tamblor.Server.Voice;

internal static partial class VoiceLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Voice channel {Channel}: account {AccountId} joined as user {Uid}")]
    public static partial void VoiceJoined(this ILogger logger, string channel, string accountId, uint uid);

    [LoggerMessage(Level = LogLevel.Information, Message = "Voice channel {Channel}: account {AccountId} left ({Reason})")]
    public static partial void VoiceLeft(this ILogger logger, string channel, string accountId, string reason);

    /// <summary>
    /// The exception has no placeholder: it is passed to the logger as the entry's exception.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Voice channel {Channel}: a server's relay failed; its connections leave the channel")]
    public static partial void VoiceRelayFailed(this ILogger logger, string channel, Exception exception);

    /// <summary>
    /// Written for refused joins and for frame refusals that are sent to the client, not for the
    /// silent ones within a throttled burst.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Debug, Message = "Voice: account {AccountId} refused ({Error}): {Message}")]
    public static partial void VoiceRefused(this ILogger logger, string accountId, string error, string message);

    /// <summary>
    /// Logged once per burst, because the hub calls it only while ThrottleReported is false.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Voice: account {AccountId} sends more than {PerSecond} frames a second: further frames refused for now")]
    public static partial void VoiceThrottled(this ILogger logger, string accountId, int perSecond);

    /// <summary>
    /// Written just before the hub aborts the connection.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "Voice: closing connection {ConnectionId} of account {AccountId}: more than {PerSecond} refused frames a second")]
    public static partial void VoiceFloodDropped(this ILogger logger, string accountId, string connectionId, int perSecond);

    [LoggerMessage(Level = LogLevel.Warning, Message = "Voice: a frame could not be passed to another server")]
    public static partial void VoiceFrameRelayFailed(this ILogger logger, Exception exception);
}
