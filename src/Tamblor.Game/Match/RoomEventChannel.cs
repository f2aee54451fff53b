using Tamblor.Engine;
using Tamblor.Game.Constants;
using Tamblor.Game.Platform.Realtime;
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Game.Match;

/// <summary>
/// The room's events for every handler on this device: the matchmaking, the board and the match controller. The
/// server names the sender of every event; an event whose content does not fit its code, speaks for another
/// player or a seat that is not the sender's own, starts the table without being the master client's, or
/// announces a player ready a second time is dropped before any handler sees it.
/// </summary>
public sealed class RoomEventChannel : IRoomEventChannel, IMultiplayerCallbacks
{
    private readonly MultiplayerClient client;
    private readonly Logger log;
    private readonly List<IRoomEventListener> listeners = [];
    private readonly HashSet<string> readySenders = new(StringComparer.Ordinal);
    private List<(byte Code, string Sender, object? Content)>? held;

    public RoomEventChannel(MultiplayerClient client, Logger log)
    {
        this.client = client;
        this.log = log;
        client.AddCallbackTarget(this);
    }

    public void RaiseEvent(IMatchEvent matchEvent)
    {
        var content = matchEvent.Content switch
        {
            null => RealtimeValue.None,
            int number => number,
            string text => (RealtimeValue)text,
            var other => throw new ArgumentException($"Event {matchEvent.Code} cannot carry a {other.GetType().Name}.", nameof(matchEvent)),
        };
        client.RaiseEvent(matchEvent.Code, content, StaticStrings.raiseEventOptions, StaticStrings.sendOptions);
    }

    public void AddListener(IRoomEventListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    public void RemoveListener(IRoomEventListener listener) => listeners.Remove(listener);

    /// <summary>Keeps every event that passes the sender rules until <see cref="ReleaseHeld"/>: a board is on its way and must see them all.</summary>
    public void HoldAll() => held ??= [];

    /// <summary>Hands on what <see cref="HoldAll"/> kept, in the order received, and delivers at once again.</summary>
    public void ReleaseHeld()
    {
        var kept = held;
        held = null;
        foreach (var (code, sender, content) in kept ?? [])
        {
            Offer(code, sender, content);
        }
    }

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
        var refusal = SenderRules.Refusal(roomEvent.Code, roomEvent.Sender, content, GameManager.Instance.playerObjects, MasterClient());
        if (refusal is null && roomEvent.Code == (byte)EnumPhoton.ReadyToPlay && !readySenders.Add(roomEvent.Sender))
        {
            refusal = "the sender is counted as ready already";
        }
        if (refusal is not null)
        {
            log.Warning($"Dropped event {roomEvent.Code} from {roomEvent.Sender}: {refusal}");
            return;
        }
        if (held is not null)
        {
            held.Add((roomEvent.Code, roomEvent.Sender, content));
            return;
        }
        Offer(roomEvent.Code, roomEvent.Sender, content);
    }

    private void Offer(byte code, string sender, object? content)
    {
        void Deliver()
        {
            foreach (var listener in listeners.ToArray())
            {
                listener.OnEvent(code, content);
            }
        }
        if (GameManager.Instance.gameGUIController?.HoldIfEarly(code, sender, content, Deliver) != true)
        {
            Deliver();
        }
    }

    private string? MasterClient() =>
        client.Players.FirstOrDefault(p => p.ActorNumber == client.MasterActorNumber)?.AccountId;
}
