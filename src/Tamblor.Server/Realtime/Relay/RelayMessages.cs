/*
 * Carries room, lobby and chat data between servers as Orleans-serialized records and converts the
 * room and lobby ones to the protocol records that clients receive. WireValue is the shared
 * building block, nested in events and in the lobby properties of listings. The Id numbers
 * identify members in the serialized form, so servers of different versions understand each other
 * only while a number keeps its member and type. Immutable lets Orleans pass an instance on
 * without copying it, so the arrays and dictionaries inside must not be changed once sent.
 */
using System.Text;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Realtime.Relay;

// Grain-call forms of the wire contracts: Orleans serializes these; the hubs map them to the Protocol records.

[GenerateSerializer, Immutable]
internal readonly record struct WireValue([property: Id(0)] RealtimeValueKind Kind, [property: Id(1)] int Integer, [property: Id(2)] string? Text)
{
    /// <summary>
    /// Only the field that belongs to the kind is filled: the integer 7 becomes (Integer, 7, null),
    /// and ToValue turns it back into 7. Any other kind becomes the default value.
    /// </summary>
    public static WireValue From(RealtimeValue value) => value.Kind switch
    {
        RealtimeValueKind.Integer => new WireValue(value.Kind, value.Integer, null),
        RealtimeValueKind.Text => new WireValue(value.Kind, 0, value.Text),
        _ => default,
    };

    /// <summary>
    /// A kind without an arm reads as None instead of failing.
    /// </summary>
    public RealtimeValue ToValue() => Kind switch
    {
        RealtimeValueKind.Integer => RealtimeValue.Of(Integer),
        RealtimeValueKind.Text => RealtimeValue.Of(Text),
        _ => RealtimeValue.None,
    };

    /// <summary>
    /// Builds a new dictionary; ordinal keys keep names that differ only in case apart.
    /// </summary>
    public static Dictionary<string, WireValue> From(IReadOnlyDictionary<string, RealtimeValue> values) =>
        values.ToDictionary(pair => pair.Key, pair => From(pair.Value), StringComparer.Ordinal);

    public static Dictionary<string, RealtimeValue> ToValues(IReadOnlyDictionary<string, WireValue> values) =>
        values.ToDictionary(pair => pair.Key, pair => pair.Value.ToValue(), StringComparer.Ordinal);
}

[GenerateSerializer, Immutable]
internal sealed record PlayerSnapshot([property: Id(0)] int ActorNumber, [property: Id(1)] string AccountId, [property: Id(2)] bool IsInactive)
{
    public PlayerInfo ToInfo() => new(ActorNumber, AccountId, IsInactive);
}

/// <summary>
/// Serialized by number, which follows from the order here, so new kinds belong at the end.
/// </summary>
internal enum RoomNoticeKind
{
    PlayerEntered,
    PlayerLeft,
    MasterClientSwitched,
    FlagsChanged,
    WatchersChanged,
}

/// <summary>
/// Kind decides which fields count: Player for entering, leaving and master switches, the two flags
/// for FlagsChanged, WatcherCount for WatchersChanged. The relay ignores the rest.
/// </summary>
[GenerateSerializer, Immutable]
internal sealed record RoomNotice(
    [property: Id(0)] RoomNoticeKind Kind,
    [property: Id(1)] PlayerSnapshot? Player,
    [property: Id(2)] bool IsOpen,
    [property: Id(3)] bool IsVisible,
    [property: Id(4)] int WatcherCount = 0);

[GenerateSerializer, Immutable]
internal sealed record RelayedEvent([property: Id(0)] byte Code, [property: Id(1)] string Sender, [property: Id(2)] long Seq, [property: Id(3)] WireValue Content)
{
    public RoomEvent ToEvent() => new(Code, Sender, Seq, Content.ToValue());
}

/// <summary>An event for a room's members on one server, or only for these connections of it when some members must not get it.</summary>
[GenerateSerializer, Immutable]
internal sealed record RoomDelivery([property: Id(0)] string RoomName, [property: Id(1)] RelayedEvent Event, [property: Id(2)] string[]? ConnectionIds = null);

[GenerateSerializer, Immutable]
internal sealed record RoomListing(
    [property: Id(0)] string Name,
    [property: Id(1)] int PlayerCount,
    [property: Id(2)] int MaxPlayers,
    [property: Id(3)] bool IsOpen,
    [property: Id(4)] bool IsVisible,
    [property: Id(5)] bool Removed,
    [property: Id(6)] Dictionary<string, WireValue> LobbyProperties)
{
    // The JSON of a room-list entry without its name and properties, and of one property without its texts, rounded up.
    private const int EntryOverheadBytes = 120;
    /// <summary>
    /// Counted once per property by EstimatedBytes. A room "abc" with one property "map" holding
    /// the text "ice" gives 120 + 3 + (3 + 16 + 3) = 145; an integer property adds only its key and
    /// these 16.
    /// </summary>
    private const int PropertyOverheadBytes = 16;

    public RoomInfo ToInfo() => new(Name, PlayerCount, MaxPlayers, IsOpen, IsVisible, Removed, WireValue.ToValues(LobbyProperties));

    /// <summary>About the bytes this entry takes in a room-list update on the wire.</summary>
    public int EstimatedBytes() =>
        EntryOverheadBytes + Encoding.UTF8.GetByteCount(Name) + LobbyProperties.Sum(property =>
            Encoding.UTF8.GetByteCount(property.Key) + PropertyOverheadBytes + (property.Value.Text is { } text ? Encoding.UTF8.GetByteCount(text) : 0));
}

[GenerateSerializer, Immutable]
internal sealed record RoomListDelta([property: Id(0)] long Version, [property: Id(1)] bool IsFullList, [property: Id(2)] RoomListing[] Rooms)
{
    public RoomListUpdate ToUpdate() => new(Version, IsFullList, Array.ConvertAll(Rooms, room => room.ToInfo()));
}

internal enum ChatNoticeKind
{
    PrivateMessage,
    ChannelMessage,
    Status,
}

[GenerateSerializer, Immutable]
internal sealed record ChatNotice(
    [property: Id(0)] ChatNoticeKind Kind,
    [property: Id(1)] string AccountId,
    [property: Id(2)] string Channel,
    [property: Id(3)] string? Text,
    [property: Id(4)] int Status);
