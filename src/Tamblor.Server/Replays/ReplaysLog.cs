/*
 * Declares the recorder's log messages, whose bodies the logging source generator writes;
 * placeholders are matched to parameters by name, ignoring case, so rename both together.
 */
namespace Tamblor.Server.Replays;

internal static partial class ReplaysLog
{
    [LoggerMessage(Level = LogLevel.Information, Message = "Replay {ReplayId} kept: match of room {Room}, {Participants} players, {Items} log items")]
    public static partial void ReplayKept(this ILogger logger, string replayId, string room, int participants, int items);

    [LoggerMessage(Level = LogLevel.Error, Message = "The match of room {Room} could not be kept as a replay")]
    public static partial void KeepFailed(this ILogger logger, Exception error, string room);
}
