using Tamblor.Engine;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Match;

/// <summary>
/// The room's events for the board and the match controller. The server names the sender of every event; an
/// event whose content speaks for another player, or for a seat that is not the sender's own, is dropped before
/// any handler sees it.
/// </summary>
public sealed class RoomEventChannel : IRoomEventChannel, IMultiplayerCallbacks
{
    private readonly MultiplayerClient client;
    private readonly Logger log;
    private readonly List<IRoomEventListener> listeners = [];

    public RoomEventChannel(MultiplayerClient client, Logger log)
    {
        this.client = client;
        this.log = log;
        client.AddCallbackTarget(this);
    }

    public void RaiseEvent(byte eventCode, object? content)
    {
        switch (content)
        {
            case null:
                client.RaiseEvent(eventCode, RealtimeValue.None, StaticStrings.raiseEventOptions, StaticStrings.sendOptions);
                break;
            case int number:
                client.RaiseEvent(eventCode, number, StaticStrings.raiseEventOptions, StaticStrings.sendOptions);
                break;
            case string text:
                client.RaiseEvent(eventCode, text, StaticStrings.raiseEventOptions, StaticStrings.sendOptions);
                break;
            default:
                log.Error($"Event {eventCode} not sent: a {content.GetType().Name} cannot travel as an event's content.");
                break;
        }
    }

    public void AddListener(IRoomEventListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void RemoveListener(IRoomEventListener listener) => listeners.Remove(listener);

    /// <summary>Stops delivering: the room was left.</summary>
    public void Close()
    {
        client.RemoveCallbackTarget(this);
        listeners.Clear();
    }

    void IMultiplayerCallbacks.OnEvent(RoomEvent roomEvent)
    {
        object? content = roomEvent.Content.Kind switch
        {
            RealtimeValueKind.Integer => roomEvent.Content.Integer,
            RealtimeValueKind.Text => roomEvent.Content.Text,
            _ => null,
        };
        if (SenderRules.Refusal(roomEvent.Code, roomEvent.Sender, content, GameManager.Instance.playerObjects) is { } refusal)
        {
            log.Warning($"Dropped event {roomEvent.Code} from {roomEvent.Sender}: {refusal}");
            return;
        }
        foreach (var listener in listeners.ToArray())
        {
            listener.OnEvent(roomEvent.Code, content);
        }
    }
}
