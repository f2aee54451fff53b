using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// A log shown to a reader leaves out the chat of players the reader blocked, as live delivery does; the other
/// items keep their indexes.
/// </summary>
internal static class BlockedChat
{
    public static MatchLog WithoutChatOf(this MatchLog log, IReadOnlySet<string> blocked) =>
        blocked.Count == 0
            ? log
            : log with { Items = log.Items.Where(i => i.Event is not { } e || !ChatEvents.IsChat(e.Code) || !blocked.Contains(e.Sender)).ToList() };
}
