using System.ComponentModel.DataAnnotations;

namespace Tamblor.Server.Realtime.Rooms;

/// <summary>Section "Realtime:Rooms": what a room keeps beside its players.</summary>
internal sealed class RoomSettings
{
    /// <summary>Friends of its players who may watch one room at once.</summary>
    [Range(1, 1000)]
    public int MaxWatchers { get; set; } = 8;

    /// <summary>
    /// Items a room's log holds at most; later ones are not kept (the log says it is truncated). A four-seat match
    /// logs well under two thousand.
    /// </summary>
    [Range(100, 1_000_000)]
    public int MaxLogItems { get; set; } = 20_000;
}
