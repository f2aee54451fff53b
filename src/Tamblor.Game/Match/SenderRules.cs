using Tamblor.Game.Rules;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Match;

/// <summary>
/// What a player may say in the room: only about their own seat and in their own name, and only the room's
/// master client starts the table. The sender is the server's word, never the content's.
/// </summary>
public static class SenderRules
{
    /// <summary>Why the event must be dropped, or null when it may be handled; codes that are not the game's pass untouched.</summary>
    public static string? Refusal(byte code, string sender, object? content, IReadOnlyList<PlayerObject> seats, string? masterClient = null)
    {
        if (!MatchEvents.IsGameCode(code))
        {
            return null;
        }
        return MatchEvents.Decode(code, content) switch
        {
            null => $"the content {EventContentText.ForLog(content)} does not fit the event",
            DiceRollEvent roll => OwnSeat(sender, roll.Seat, seats),
            PawnMoveEvent move => OwnSeat(sender, move.Seat, seats),
            PawnRemoveEvent removal => OwnSeat(sender, removal.Seat, seats),
            NextPlayerTurnEvent turn => OwnSeat(sender, turn.Seat, seats),
            SendChatMessageEvent chat => OwnName(sender, chat.Sender),
            SendChatEmojiMessageEvent emoji => OwnName(sender, emoji.Sender),
            AddFriendEvent request => OwnName(sender, request.Sender),
            FinishedGameEvent finish => OwnName(sender, finish.AccountId),
            SeatOutEvent seatOut => OwnSeat(sender, seatOut.Sender, seats),
            // The returning device has no seats yet: the board the event carries names the sender's seat.
            SeatBackEvent back => back.Board.Seats[back.Sender].Id == sender ? null : $"seat {back.Sender} is not the sender's",
            BeginPrivateGameEvent or StartWithBotsEvent or StartGameEvent =>
                sender == masterClient ? null : "the sender is not the room's master client",
            _ => null,
        };
    }

    private static string? OwnName(string sender, string named) =>
        named == sender ? null : $"the content speaks for {EventContentText.ForLog(named)}";

    private static string? OwnSeat(string sender, int seat, IReadOnlyList<PlayerObject> seats) =>
        seat < seats.Count && seats[seat].id == sender ? null : $"seat {seat} is not the sender's";
}
