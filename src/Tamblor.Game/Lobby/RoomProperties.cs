namespace Tamblor.Game.Lobby;

/// <summary>The custom properties of a room that matching and the match set-up read.</summary>
public static class RoomProperties
{
    /// <summary>Random table: variant, seat type and fee (ClassicTwoPlayer500); private room: the variant alone.</summary>
    public const string TableKey = "m";

    /// <summary>Listed in the lobby for random tables, never given a value.</summary>
    public const string Visible = "v";

    /// <summary>The computer seats' dice values and waiting times.</summary>
    public const string BotMoves = "bt";

    /// <summary>The seat index that moves first.</summary>
    public const string FirstPlayer = "fp";

    /// <summary>A private room's entry fee.</summary>
    public const string PrivateFee = "pc";

    /// <summary>
    /// Seconds the room keeps the seat of a player who drops out, written by the devices that can return to it;
    /// a room without it takes a dropped player out of play at once.
    /// </summary>
    public const string SeatKept = "rj";
}
