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
    private bool awaitingSeat;
    private int passedWhileAwaiting;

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

    /// <summary>
    /// Back in a kept seat's room, waiting for the hand-back: the match's events until then are already in the
    /// board the hand-back carries, and this device has no seats to check them against, so only the hand-back
    /// (and what is not the match's) reaches the handlers; the rest passes by without a word.
    /// </summary>
    public void AwaitSeat() => awaitingSeat = true;

    /// <summary>
    /// Keeps every event until <see cref="ReleaseHeld"/>: a board is on its way and must see them all. The sender
    /// rules are applied as they are handed on, once the board has its seats.
    /// </summary>
    public void HoldAll()
    {
        if (awaitingSeat && passedWhileAwaiting > 0)
        {
            log.Info($"Passed by {passedWhileAwaiting} events of the match from before the seat was handed back; the board it carries holds them.");
        }
        awaitingSeat = false;
        passedWhileAwaiting = 0;
        held ??= [];
    }

    /// <summary>Hands on what <see cref="HoldAll"/> kept, in the order received, and delivers at once again.</summary>
    public void ReleaseHeld()
    {
        var kept = held;
        held = null;
        foreach (var (code, sender, content) in kept ?? [])
        {
            CheckAndOffer(code, sender, content);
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
        if (awaitingSeat && MatchEvents.IsGameCode(roomEvent.Code) && roomEvent.Code != (byte)EnumPhoton.SeatBack)
        {
            passedWhileAwaiting++;
            return;
        }
        if (held is not null)
        {
            held.Add((roomEvent.Code, roomEvent.Sender, content));
            return;
        }
        CheckAndOffer(roomEvent.Code, roomEvent.Sender, content);
    }

    private void CheckAndOffer(byte code, string sender, object? content)
    {
        var refusal = SenderRules.Refusal(code, sender, content, GameManager.Instance.playerObjects, MasterClient());
        if (refusal is null && code == (byte)EnumPhoton.ReadyToPlay && !readySenders.Add(sender))
        {
            refusal = "the sender is counted as ready already";
        }
        if (refusal is not null)
        {
            log.Warning($"Dropped event {code} from {sender}: {refusal}");
            return;
        }
        Offer(code, sender, content);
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
