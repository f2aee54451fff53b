using Orleans.Concurrency;
using Tamblor.Server.Realtime.Relay;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// One account's seats in rooms and the one match it watches, on every server together: where a friend finds the
/// account's match, and how a second watch of the account ends the first.
/// </summary>
internal interface IAccountRoomsGrain : IGrainWithStringKey
{
    [OneWay]
    Task Seated(string roomName);

    [OneWay]
    Task Unseated(string roomName);

    /// <summary>The rooms the account has a seat in, the latest first.</summary>
    Task<string[]> Rooms();

    /// <summary>Records the account's watch; answers the watch it replaces, if any.</summary>
    Task<WatchSeat?> Watch(WatchSeat seat);

    /// <summary>That watch ended; nothing when the account watches from elsewhere by now.</summary>
    [OneWay]
    Task WatchEnded(string connectionId);
}

[GenerateSerializer, Immutable]
internal sealed record WatchSeat([property: Id(0)] string RoomName, [property: Id(1)] ConnectionAddress Connection);
