using System.Globalization;

namespace Tamblor.Game.Rules.Events;

/// <summary>
/// The room's master client placed a computer seat: the text "{seat id};{place}". Devices place computer seats
/// themselves and ignore it; the server keeps the players' results by it, since computer seats send nothing.
/// </summary>
public sealed record ComputerSeatPlacedEvent(string SeatId, int Place) : IMatchEvent
{
    public const byte EventCode = 180;

    public byte Code => EventCode;

    public object Content => string.Create(CultureInfo.InvariantCulture, $"{SeatId};{Place}");
}
