using Tamblor.Game.Replays;
using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// A match shown on a board without a seat: a replay, played at the speed the player picks, or a friend's running
/// match, caught up fast from its log so far and then shown as it happens.
/// </summary>
public sealed class WatchedMatch
{
    private readonly List<MatchLogItem> items;

    public WatchedMatch(ReplayFile replay, bool live)
    {
        Replay = replay;
        Live = live;
        items = [.. replay.Log.Items.OrderBy(item => item.Index)];
        HistoryCount = items.Count;
        (FirstItem, OriginMilliseconds) = BoardStart(items);
    }

    public ReplayFile Replay { get; }

    /// <summary>A friend's running match rather than a replay.</summary>
    public bool Live { get; }

    /// <summary>Everything known so far, in the room's order.</summary>
    public IReadOnlyList<MatchLogItem> Items => items;

    /// <summary>How many items were known when watching began: those are caught up fast.</summary>
    public int HistoryCount { get; }

    /// <summary>The first item the board plays; what came before it seated the players.</summary>
    public int FirstItem { get; }

    /// <summary>The room's time of the board's opening; the board's clock counts from it.</summary>
    public long OriginMilliseconds { get; }

    /// <summary>Why the watched match stopped arriving (it ended, or the account watches elsewhere); null while it goes on.</summary>
    public string? EndedBecause { get; private set; }

    /// <summary>Stops watching on the server; nothing for a replay.</summary>
    public Action? StopWatching { get; init; }

    /// <summary>Raised when a live item arrives.</summary>
    public event Action? Arrived;

    /// <summary>A live item; one the log already holds (same index) is dropped.</summary>
    public void Add(MatchLogItem item)
    {
        if (items.Count > 0 && item.Index <= items[^1].Index)
        {
            return;
        }
        items.Add(item);
        Arrived?.Invoke();
    }

    public void End(string reason) => EndedBecause = reason;

    // The board opens at the table's start (174, or 171 for a private room); a kept computer match starts at once.
    private static (int First, long Origin) BoardStart(List<MatchLogItem> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { Kind: MatchLogItemKind.Event, Event.Code: (byte)Rules.EnumPhoton.StartGame or (byte)Rules.EnumPhoton.BeginPrivateGame })
            {
                return (i + 1, items[i].AtMilliseconds);
            }
        }
        return (0, 0);
    }
}
