using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Tests.Rules;

/// <summary>A room channel that keeps what was announced and lets a test deliver events as the room would.</summary>
public sealed class RecordingRoomChannel : IRoomEventChannel
{
    private readonly List<IRoomEventListener> listeners = [];

    public List<(byte Code, object? Content)> Sent { get; } = [];

    public void RaiseEvent(IMatchEvent matchEvent) => Sent.Add((matchEvent.Code, matchEvent.Content));

    public void AddListener(IRoomEventListener listener) => listeners.Add(listener);

    public void RemoveListener(IRoomEventListener listener) => listeners.Remove(listener);

    public void Deliver(byte code, object? content)
    {
        foreach (var listener in listeners.ToArray())
        {
            listener.OnEvent(code, content);
        }
    }
}
