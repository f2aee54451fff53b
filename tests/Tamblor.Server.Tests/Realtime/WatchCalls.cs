/*
 * Extension methods that the watch and replay tests share for calling the rooms hub, making
 * friends and reading a match log. ListenToWatching registers the names "watchers" and
 * "watch-ended", which tests later pass to NextAsync and NothingAsync. BefriendAsync belongs
 * before a watch that should be accepted.
 */
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;
using Tamblor.Server.Tests.Chat;
using Tamblor.TestSupport;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>Watching and room-log calls, typed, and friends made both ways as the game makes them.</summary>
public static class WatchCalls
{
    public static void ListenToWatching(this HubClient client)
    {
        client.Listen<int>(nameof(IRoomsClient.WatchersChanged), "watchers");
        client.Listen<Refusal>(nameof(IRoomsClient.WatchEnded), "watch-ended");
    }

    public static Task<WatchResult> WatchAsync(this HubClient client, string friendId) =>
        client.InvokeAsync<WatchResult>(nameof(IRoomsHub.WatchFriend), friendId);

    public static Task StopWatchingAsync(this HubClient client) => client.InvokeAsync(nameof(IRoomsHub.StopWatching));

    public static Task<RoomLogResult> ReadLogAsync(this HubClient client, long fromIndex = 0) =>
        client.InvokeAsync<RoomLogResult>(nameof(IRoomsHub.ReadRoomLog), fromIndex);

    /// <summary>
    /// A listing goes one way only, and a watcher who listed the player without being listed back
    /// is refused with NotFriends, so both calls are needed.
    /// </summary>
    public static async Task BefriendAsync(this TestServer server, LoginResponse one, LoginResponse other)
    {
        await server.ListFriendAsync(one, other.AccountId);
        await server.ListFriendAsync(other, one.AccountId);
    }

    /// <summary>
    /// Keeps the log's order. The filter on Kind comes first because only event items are taken to
    /// carry an Event.
    /// </summary>
    public static IEnumerable<RoomEvent> Events(this MatchLog log) =>
        log.Items.Where(i => i.Kind == MatchLogItemKind.Event).Select(i => i.Event!);
}
