using Tamblor.Protocol.Realtime;
using Tamblor.Protocol.Replays;
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// Everything that happened in a room while it lives, for watchers, returning players and the replay. Appending
/// is on the event path, so an item is one struct in a list and the wire form is only made when someone reads.
/// </summary>
internal sealed class RoomLog(int maxItems, DateTimeOffset openedAt)
{
    private readonly List<LoggedItem> items = [];
    private readonly List<LoggedPlayer> players = [];

    public DateTimeOffset OpenedAt { get; } = openedAt;

    /// <summary>Items were left out because the log was full.</summary>
    public bool Truncated { get; private set; }

    public int Count => items.Count;

    public void Player(DateTimeOffset now, MatchLogItemKind kind, int actorNumber, string accountId)
    {
        if (kind == MatchLogItemKind.PlayerEntered)
        {
            // Kept apart from the items, so a full log still names everyone who sat in the room.
            players.Add(new LoggedPlayer(actorNumber, accountId));
        }
        Append(new LoggedItem(Since(now), kind, actorNumber, accountId, 0, 0, default));
    }

    public void Event(DateTimeOffset now, int actorNumber, string sender, byte code, long seq, WireValue content) =>
        Append(new LoggedItem(Since(now), MatchLogItemKind.Event, actorNumber, sender, code, seq, content));

    /// <summary>The items from that index on, in the form that travels between servers.</summary>
    public LogExcerpt Excerpt(string roomName, RoomSetup setup, long fromIndex)
    {
        var start = (int)Math.Clamp(fromIndex, 0, items.Count);
        return new LogExcerpt(roomName, setup, OpenedAt, [.. players], start, items.GetRange(start, items.Count - start).ToArray(), Truncated);
    }

    public HandedOverLog HandOver() => new(OpenedAt, [.. players], [.. items], Truncated);

    public static RoomLog TakeOver(HandedOverLog saved, int maxItems)
    {
        var log = new RoomLog(maxItems, saved.OpenedAt) { Truncated = saved.Truncated };
        log.players.AddRange(saved.Players);
        log.items.AddRange(saved.Items);
        return log;
    }

    private void Append(LoggedItem item)
    {
        if (items.Count >= maxItems)
        {
            Truncated = true;
            return;
        }
        items.Add(item);
    }

    private long Since(DateTimeOffset now) => Math.Max(0, (long)(now - OpenedAt).TotalMilliseconds);
}

[GenerateSerializer, Immutable]
internal readonly record struct LoggedItem(
    [property: Id(0)] long AtMilliseconds,
    [property: Id(1)] MatchLogItemKind Kind,
    [property: Id(2)] int ActorNumber,
    [property: Id(3)] string AccountId,
    [property: Id(4)] byte Code,
    [property: Id(5)] long Seq,
    [property: Id(6)] WireValue Content)
{
    public MatchLogItem ToItem(long index) => new(
        index,
        AtMilliseconds,
        Kind,
        ActorNumber,
        AccountId,
        Kind == MatchLogItemKind.Event ? new RoomEvent(Code, AccountId, Seq, Content.ToValue()) : null);
}

[GenerateSerializer, Immutable]
internal readonly record struct LoggedPlayer([property: Id(0)] int ActorNumber, [property: Id(1)] string AccountId);

/// <summary>Part of a room's log: the items from <see cref="FromIndex"/> on.</summary>
[GenerateSerializer, Immutable]
internal sealed record LogExcerpt(
    [property: Id(0)] string RoomName,
    [property: Id(1)] RoomSetup Setup,
    [property: Id(2)] DateTimeOffset OpenedAt,
    [property: Id(3)] LoggedPlayer[] Players,
    [property: Id(4)] long FromIndex,
    [property: Id(5)] LoggedItem[] Items,
    [property: Id(6)] bool Truncated)
{
    public MatchLog ToMatchLog()
    {
        var items = new MatchLogItem[Items.Length];
        for (var i = 0; i < Items.Length; i++)
        {
            items[i] = Items[i].ToItem(FromIndex + i);
        }
        return new MatchLog(
            new MatchLogSetup(
                RoomName,
                Setup.MaxPlayers,
                Setup.IsPrivate,
                WireValue.ToValues(Setup.Properties),
                Setup.PlayerTtlSeconds,
                OpenedAt,
                Array.ConvertAll(Players, p => new MatchLogPlayer(p.ActorNumber, p.AccountId))),
            items,
            Truncated);
    }
}

[GenerateSerializer, Immutable]
internal sealed record HandedOverLog(
    [property: Id(0)] DateTimeOffset OpenedAt,
    [property: Id(1)] LoggedPlayer[] Players,
    [property: Id(2)] LoggedItem[] Items,
    [property: Id(3)] bool Truncated);
