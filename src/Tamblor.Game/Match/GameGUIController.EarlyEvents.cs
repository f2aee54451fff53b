using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Match;

public sealed partial class GameGUIController
{
    private readonly EarlyTurnEvents earlyEvents = new();

    /// <summary>
    /// Offered every event that passed the sender rules, before any handler sees it. A peer whose device finished
    /// the computer seats' turns first already plays its own turn; its events wait here until that turn begins on
    /// this device, and so do the seat's later events, so that they are played in the order sent. True when the
    /// event is kept (or dropped for too many kept); <paramref name="delivery"/> hands it to the handlers later.
    /// </summary>
    public bool HoldIfEarly(byte code, string sender, object? content, Action delivery)
    {
        if (!AllPlayersReady || FinishWindowActive)
        {
            return false;
        }
        // A placing waits too: the peer's device places its player last when a computer seat finishes there
        // first, and that finish has still to come here.
        var (seat, ofTurn) = MatchEvents.Decode(code, content) switch
        {
            DiceRollEvent roll => (roll.Seat, true),
            PawnMoveEvent move => (move.Seat, true),
            NextPlayerTurnEvent turn => (turn.Seat, true),
            FinishedGameEvent => (GetPlayerPosition(sender), true),
            SeatBackEvent back => (back.Turn, true),
            SeatOutEvent seatOut => (seatOut.Sender, true),
            PawnRemoveEvent removal => (removal.Seat, false),
            _ => (-1, false),
        };
        // The seat on turn waits too while its last roll or move is still being shown: a device that reads the
        // roll, the move and the end of turn in one frame would pass the turn on while the pawn still walks, and
        // the walk's end (or the roll's) would then act for the computer seat that came next.
        // While anything waits, this device is behind: another seat's turn event belongs to a turn still to come
        // here, and handed on now it would be dropped as out of turn and that turn would never end.
        var early = ofTurn && (TurnStillToCome(seat) || (seat != currentPlayerIndex && earlyEvents.HoldsAny));
        if (seat < 0 || !(earlyEvents.Holds(seat) || early || (ofTurn && seat == currentPlayerIndex && !BoardAtRest)))
        {
            return false;
        }
        if (earlyEvents.Hold(seat, delivery))
        {
            Game.Log.Info(early
                ? $"Holding event {code} of seat {seat} until its turn (seat {currentPlayerIndex} is on turn here)."
                : $"Holding event {code} of seat {seat} until its last roll or move has been shown.");
        }
        else
        {
            Game.Log.Warning($"Dropped event {code} of seat {seat}: {EarlyTurnEvents.PerSeat} of its events already wait for its turn.");
        }
        return true;
    }

    // One held event at a time, and only once the board has shown the one before: played all at once, a turn's end
    // would pass on while its roll still turns and the next seat would play that roll. A seat left alone in play
    // gets no more turns, so what it sent (its placing) is handed on as it stands.
    protected override void Update()
    {
        TakeOverEmptySeats();
        var seat = LoneSeatInPlay() ?? currentPlayerIndex;
        if (earlyEvents.Holds(seat) && BoardAtRest)
        {
            earlyEvents.Next(seat)!.Invoke();
        }
    }

    private static bool BoardAtRest => GameManager.Instance.miniGame is not LudoGameController { IsAtRest: false };

    // Only seats this device plays or passes by itself lie between the seat on turn and the sender's: computer
    // seats and seats out of play. Any other seat's turn needs word from its own device first, so a peer cannot
    // be past it.
    private bool TurnStillToCome(int seat)
    {
        if (seat == currentPlayerIndex || !IsSeatPlaying(seat) || !playerObjects[currentPlayerIndex].isBot)
        {
            return false;
        }
        for (var between = (currentPlayerIndex + 1) % playerObjects.Count; between != seat; between = (between + 1) % playerObjects.Count)
        {
            if (IsSeatPlaying(between) && !playerObjects[between].isBot)
            {
                return false;
            }
        }
        return true;
    }

    private int? LoneSeatInPlay()
    {
        int? lone = null;
        for (var seat = 0; seat < playerObjects.Count; seat++)
        {
            if (IsSeatPlaying(seat))
            {
                if (lone is not null)
                {
                    return null;
                }
                lone = seat;
            }
        }
        return lone;
    }

    private void DiscardEarlyEvents(int seat)
    {
        var discarded = earlyEvents.Discard(seat);
        if (discarded > 0)
        {
            Game.Log.Info($"Discarded {discarded} held events of seat {seat}, which left.");
        }
    }
}
