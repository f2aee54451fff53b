using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Rules;

/// <summary>In-room events to and from the other devices of the room.</summary>
public interface IRoomEventChannel
{
    /// <summary>Sends to the other players of the room, with the one delivery every event has; without a room the event is dropped.</summary>
    void RaiseEvent(IMatchEvent matchEvent);

    void AddListener(IRoomEventListener listener);

    void RemoveListener(IRoomEventListener listener);
}

/// <summary>Receives every in-room event delivered to this device and acts on its own codes.</summary>
public interface IRoomEventListener
{
    void OnEvent(byte eventCode, object? content);
}
