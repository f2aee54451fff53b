namespace Tamblor.Game.Rules.Events;

/// <summary>The turn of a seat has ended: the integer seat index, never the next seat.</summary>
public sealed record NextPlayerTurnEvent(int Seat) : IMatchEvent
{
    public byte Code => (byte)EnumPhoton.NextPlayerTurn;

    public object Content => Seat;

    /// <summary>The announcement, or null when the content is not a seat index.</summary>
    public static NextPlayerTurnEvent? Decode(object? content) => content is int seat and >= 0 ? new(seat) : null;
}
