using Tamblor.Engine;

namespace Tamblor.Game.Lobby;

/// <summary>
/// The online matchmaking controller as the table and matchmaking screens use it: searching, creating rooms,
/// waiting for players and starting a full online table. Games against the computer never reach it.
/// </summary>
public interface IRoomMatchmaking
{
    /// <summary>Connected to the rooms service and outside a room, so a table can be searched for.</summary>
    bool isInMaster { get; }

    /// <summary>This device is the master client of the room it is in.</summary>
    bool IsMasterClient { get; }

    /// <summary>Opens the matchmaking screen and searches for a room of the chosen table, creating one when none is listed.</summary>
    void StartRandomGame();

    /// <summary>The player waits at a table on the matchmaking screen (searching or in its room).</summary>
    bool imReady { get; set; }

    /// <summary>Creates a private room under a fresh code.</summary>
    void CreatePrivateRoom();

    /// <summary>Players present in the current room, this device included; 0 outside a room.</summary>
    int PlayersInRoom { get; }

    /// <summary>Ends the search: stops looking, leaves the room or the room being entered, and brings in no computer players.</summary>
    void CancelSearch();

    /// <summary>Cancels a pending fill with computer players.</summary>
    void CancelStartGameWithBots();

    /// <summary>(Re)starts the wait after which computer players fill the table.</summary>
    void WaitForNewPlayer();

    /// <summary>The table is full: closes the room and loads the board for everyone.</summary>
    void StartGame();

    /// <summary>How long the connection stays up while the game is in the background.</summary>
    void SetKeepAliveInBackground(float seconds);
}

/// <summary>The online matchmaking of the running game instance; null until the online connections register it.</summary>
public static class RoomMatchmaking
{
    private static readonly InstanceLocal<IRoomMatchmaking> slot = new();

    public static IRoomMatchmaking? Current
    {
        get => slot.ValueOrNull;
        set => slot.ValueOrNull = value;
    }
}
