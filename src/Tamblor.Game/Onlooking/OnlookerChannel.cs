using Tamblor.Engine;
using Tamblor.Game.Match;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Onlooking;

/// <summary>
/// The room channel of a board without a seat: it hands the watched match's events to the board's handlers, through
/// the board's wait for early turns as a player's device does, and sends nothing, since a watcher speaks for nobody.
/// </summary>
public sealed class OnlookerChannel(Logger log) : IRoomEventChannel
{
    private readonly List<IRoomEventListener> listeners = [];

    /// <summary>What something on this board tried to send: nothing is sent, and tests read it.</summary>
    public int Refused { get; private set; }

    public void RaiseEvent(IMatchEvent matchEvent)
    {
        Refused++;
        log.Info($"Not sent: event {matchEvent.Code} (a watcher sends no events).");
    }

    public void AddListener(IRoomEventListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void RemoveListener(IRoomEventListener listener) => listeners.Remove(listener);

    /// <summary>One event of the watched match, as its sender's seat sent it; <paramref name="delivered"/> runs once the handlers had it.</summary>
    public void Deliver(byte code, string sender, object? content, Action delivered)
    {
        void Hand()
        {
            foreach (var listener in listeners.ToArray())
            {
                listener.OnEvent(code, content);
            }
            delivered();
        }
        if (GameManager.Instance.gameGUIController?.HoldIfEarly(code, sender, content, Hand) != true)
        {
            Hand();
        }
    }
}
