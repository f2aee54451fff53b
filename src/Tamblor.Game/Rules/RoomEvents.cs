using Tamblor.Engine;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Rules;

/// <summary>The running game instance's room event channel; a channel with no room until the multiplayer layer sets one.</summary>
public static class RoomEvents
{
    private static readonly InstanceLocal<IRoomEventChannel> slot = new(() => new NoRoomEventChannel());

    public static IRoomEventChannel Channel
    {
        get => slot.Value;
        set => slot.Value = value;
    }
}

/// <summary>Play without a network room: announcements have no effect and nothing ever arrives.</summary>
public sealed class NoRoomEventChannel : IRoomEventChannel
{
    public void RaiseEvent(IMatchEvent matchEvent)
    {
    }

    public void AddListener(IRoomEventListener listener)
    {
    }

    public void RemoveListener(IRoomEventListener listener)
    {
    }
}
