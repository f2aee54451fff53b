using Tamblor.Engine;

namespace Tamblor.Game.Match;

/// <summary>What the match screen needs of the multiplayer room it plays in.</summary>
public interface IMatchRoom
{
    /// <summary>The room's name: the service's for a random table, the code for a private one; empty once left.</summary>
    string Name { get; }

    /// <summary>This player's account id in the room.</summary>
    string AccountId { get; }

    /// <summary>How long the room keeps the seat of a player who drops out, for their return; 0 in rooms that do not.</summary>
    int SeatKeptSeconds { get; }

    /// <summary>Whether this device is the room's master client, the one that speaks for a table of placed players.</summary>
    bool IsMasterClient { get; }

    /// <summary>Whether a player with this nick name (account id) is in the room now.</summary>
    bool IsInRoom(string nickName);

    /// <summary>Leaves the room; the others then see this player leave (for good where the room keeps seats).</summary>
    void LeaveRoom();
}

/// <summary>The room of the running game instance's match; null while it plays without one (against the computer).</summary>
public static class MatchRoom
{
    private static readonly InstanceLocal<IMatchRoom> slot = new();

    public static IMatchRoom? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }
}
