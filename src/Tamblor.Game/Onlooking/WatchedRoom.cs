using Tamblor.Game.Lobby;
using Tamblor.Game.Match;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// The room of a watched match as its board knows it: who is in it at the item the board has come to, and how long
/// it keeps a dropped player's seat, so a kept seat is played by the computer and handed back as on the players'
/// boards. The watcher holds no seat in it.
/// </summary>
public sealed class WatchedRoom(WatchedMatch watched) : IMatchRoom
{
    private readonly HashSet<string> present = [.. LogSeats.From(watched.Replay.Log, watched.Replay.Summary.Players).Select(seat => seat.Id)];

    public string Name => watched.Replay.Log.Setup.RoomName;

    public string AccountId => string.Empty;

    public int SeatKeptSeconds =>
        watched.Replay.Log.Setup.CustomProperties.TryGetValue(RoomProperties.SeatKept, out var seconds) && seconds.IsInteger && seconds.Integer > 0
            ? seconds.Integer
            : 0;

    /// <summary>A watcher speaks for nobody: what the room's master said comes with the log.</summary>
    public bool IsMasterClient => false;

    public bool IsInRoom(string nickName) => present.Contains(nickName);

    /// <summary>Leaving a watched room is no longer watching it.</summary>
    public void LeaveRoom() => watched.StopWatching?.Invoke();

    /// <summary>Follows an item the board is about to play.</summary>
    public void Follow(MatchLogItem item)
    {
        switch (item.Kind)
        {
            case MatchLogItemKind.PlayerEntered or MatchLogItemKind.PlayerReturned:
                present.Add(item.AccountId);
                break;
            case MatchLogItemKind.PlayerLeft or MatchLogItemKind.PlayerInactive:
                present.Remove(item.AccountId);
                break;
        }
    }
}
