using Tamblor.Game.Replays;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Onlooking;

/// <summary>An online match the server kept, as the board plays it: its seats rebuilt from the log as the room's devices built them.</summary>
public static class OnlineReplay
{
    public static ReplayFile From(ReplayResponse response) =>
        new(ReplayFile.CurrentVersion, response.Summary, LogSeats.From(response.Log, response.Summary.Players), response.Log);
}
