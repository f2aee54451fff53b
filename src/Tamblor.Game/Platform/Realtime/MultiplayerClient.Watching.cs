using Microsoft.AspNetCore.SignalR.Client;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Platform.Realtime;

/// <summary>
/// Reading the room's log, and watching a friend's match from this connection, which then sits in no room and no lobby: the room's events and
/// departures go to the one watcher, and the count of watchers reaches every callback target (a player's board
/// shows it). The answer comes before anything the room sent after it, since the inbox holds those back.
/// </summary>
public sealed partial class MultiplayerClient
{
    private IWatchCallbacks? watcher;

    /// <summary>How many watch the room this connection plays or watches, as the server last said.</summary>
    public int Watchers { get; private set; }

    public bool IsWatching => watcher is not null;

    /// <summary>Asks to watch the friend's running match; <paramref name="answer"/> gets the room and its log so far, or why not.</summary>
    public void WatchFriend(string accountId, IWatchCallbacks target, Action<WatchResult> answer)
    {
        Ordered(() => connection.InvokeAsync<WatchResult>(nameof(IRoomsHub.WatchFriend), accountId), result =>
        {
            if (result.Watching)
            {
                watcher = target;
                LeftLobby();
            }
            answer(result);
        });
    }

    /// <summary>The current room's log from <paramref name="fromIndex"/> on, or why not; a failed call answers with its reason too.</summary>
    public void ReadRoomLog(long fromIndex, Action<RoomLogResult> answer) =>
        Call(() => connection.InvokeAsync<RoomLogResult>(nameof(IRoomsHub.ReadRoomLog), fromIndex), answer,
            failure => answer(new RoomLogResult(null, new Refusal(string.Empty, HubConnections.Cause(failure)))));

    /// <summary>Stops watching; the events of the watched room stop at once, whatever the server still sends.</summary>
    public void StopWatching()
    {
        if (watcher is null)
        {
            return;
        }
        watcher = null;
        Watchers = 0;
        Call(async () =>
        {
            await connection.InvokeAsync(nameof(IRoomsHub.StopWatching)).ConfigureAwait(false);
            return true;
        }, _ => { });
    }

    private void WatchersChanged(int count)
    {
        Watchers = count;
        watcher?.OnWatchersChanged(count);
        Notify(target => target.OnWatchersChanged(count));
    }

    private void WatchEnded(Refusal reason) => EndWatch(reason);

    private void EndWatch(Refusal reason)
    {
        var ended = watcher;
        watcher = null;
        ended?.OnWatchEnded(reason);
    }
}

/// <summary>What a watching connection reports, on the game loop, in the order the server sent it.</summary>
public interface IWatchCallbacks
{
    void OnWatchedEvent(RoomEvent roomEvent);

    void OnWatchedPlayerEntered(PlayerInfo player);

    /// <summary>A player left the room, for good or (<see cref="PlayerInfo.IsInactive"/>) with the seat kept.</summary>
    void OnWatchedPlayerLeft(PlayerInfo player);

    void OnWatchersChanged(int count);

    /// <summary>The watch is over: the match ended, the account watches elsewhere now, or the connection was lost.</summary>
    void OnWatchEnded(Refusal reason);
}
