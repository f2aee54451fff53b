/*
 * Applies the room's match events on this device: kept-seat bookkeeping runs first, then a switch
 * handles turn ends, finishes and friend requests, and ignores other codes.
 */
using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Match;

public sealed partial class GameGUIController
{
    /// <summary>The match events of the room; the chat phrases and emoji belong to the chat controller.</summary>
    public void OnEvent(byte eventCode, object? content)
    {
        // Rolls, moves, seat-out and seat-back events have no case below; this call is where they
        // take effect here.
        OnKeptSeatEvent(eventCode, content);
        switch ((EnumPhoton)eventCode)
        {
            case EnumPhoton.NextPlayerTurn:
                if (NextPlayerTurnEvent.Decode(content) is not { Seat: var seat })
                {
                    Game.Log.Warning($"Dropped a turn announcement with an unusable payload: {EventContentText.ForLog(content)}");
                    return;
                }
                // The event names the seat ending its turn, so a repeat arriving after the turn
                // has passed on is ignored.
                if (seat == currentPlayerIndex && !FinishWindowActive)
                {
                    setCurrentPlayerIndex(seat);
                    SetTurn();
                }
                break;
            case EnumPhoton.FinishedGame:
                if (FinishedGameEvent.Decode(content) is not { AccountId: var id })
                {
                    Game.Log.Warning($"Dropped a finish announcement with an unusable payload: {EventContentText.ForLog(content)}");
                    return;
                }
                // False keeps this device from announcing the finish again or paying itself a
                // prize; an already placed seat is ignored there.
                SetFinishGame(id, false);
                break;
            case EnumPhoton.AddFriend:
                ReceiveFriendRequest(content);
                break;
        }
    }

    private static void Announce(IMatchEvent matchEvent) => RoomEvents.Channel.RaiseEvent(matchEvent);
}
