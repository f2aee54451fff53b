using Tamblor.Protocol.Realtime;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>Giving up a kept seat from outside the room, so the table need not wait for it to run out.</summary>
internal sealed partial class RoomsHub
{
    public async Task<Refusal?> GiveUpSeat(string roomName)
    {
        // It names a room as a join does, so it costs what a join does.
        if ((rules.CheckName(roomName) ?? await CheckJoinRateAsync()) is { } refusal)
        {
            Refused(refusal);
            return refusal;
        }
        var error = await grains.GetGrain<IRoomGrain>(roomName).GiveUpSeat(Connection.AccountId);
        if (error is null)
        {
            return null;
        }
        var described = RoomRules.Describe(error);
        Refused(described);
        return described;
    }
}
