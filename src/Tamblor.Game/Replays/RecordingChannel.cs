using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Replays;

/// <summary>The room channel of a recorded match: everything goes where it went before, and what this device raises is also written down.</summary>
public sealed class RecordingChannel(IRoomEventChannel inner, Action<IMatchEvent> raised) : IRoomEventChannel
{
    public IRoomEventChannel Inner => inner;

    public void RaiseEvent(IMatchEvent matchEvent)
    {
        inner.RaiseEvent(matchEvent);
        raised(matchEvent);
    }

    public void AddListener(IRoomEventListener listener) => inner.AddListener(listener);

    public void RemoveListener(IRoomEventListener listener) => inner.RemoveListener(listener);
}
