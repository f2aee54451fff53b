using Tamblor.Engine;

namespace Tamblor.Game.Match;

/// <summary>What the match screen needs of the multiplayer room it plays in.</summary>
public interface IMatchRoom
{
    /// <summary>The room's name: the service's for a random table, the code for a private one; empty once left.</summary>
    string Name { get; }

    /// <summary>Whether a player with this nick name (account id) is in the room now.</summary>
    bool IsInRoom(string nickName);

    /// <summary>Leaves the room as an inactive player; the others then see this player leave.</summary>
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
