namespace Tamblor.Game.Platform.Realtime;

/// <summary>What the realtime connections work for: it receives the rooms callbacks and opens the chat.</summary>
public interface IRealtimeOwner : IMultiplayerCallbacks
{
    /// <summary>Seconds the rooms service holds the connection while the game is in the background.</summary>
    float KeepAliveInBackground { get; }

    void SetKeepAliveInBackground(float seconds);

    /// <summary>Opens a new chat connection, in place of any earlier one.</summary>
    void connectToChat();
}
