namespace Tamblor.Server.Realtime.Rooms;

/// <summary>
/// Something that lives beside a room and must know at once when one of its players is gone (left, dropped or
/// kept inactive), such as the room's voice channel. One-way, so the room never waits on its watchers.
/// </summary>
internal interface IRoomMemberWatcher : IGrainWithStringKey
{
    [Orleans.Concurrency.OneWay]
    Task MemberDeparted(string roomName, string accountId);
}
