using System.Diagnostics.CodeAnalysis;
using Tamblor.Game.Rules.Events;

namespace Tamblor.Game.Rules;

public sealed partial class LudoGameController
{
    /// <summary>The board events of the room; a payload that does not fit its code is a peer error and is dropped.</summary>
    public void OnEvent(byte eventCode, object? content)
    {
        switch ((EnumGame)eventCode)
        {
            case EnumGame.DiceRoll:
                ReplayRoll(content);
                break;
            case EnumGame.PawnMove:
                ReplayMove(content);
                break;
            case EnumGame.PawnRemove:
                ReplayRemove(content);
                break;
        }
    }

    private void ReplayRoll(object? content)
    {
        if (DiceRollEvent.Decode(content) is not { } roll || !TryGetSeat(roll.Seat, out var seat) || seat.dice is null)
        {
            Drop(EnumGame.DiceRoll, content);
            return;
        }
        if (!IsOnTurn(EnumGame.DiceRoll, roll.Seat))
        {
            return;
        }
        Match.PauseTimers();
        steps = roll.Value;
        seat.Dice.RollDiceStart(roll.Value);
    }

    private void ReplayMove(object? content)
    {
        if (PawnMoveEvent.Decode(content) is not { } move || !TryGetPawn(move.Seat, move.Pawn, out var pawn))
        {
            Drop(EnumGame.PawnMove, content);
            return;
        }
        if (!IsOnTurn(EnumGame.PawnMove, move.Seat))
        {
            return;
        }
        // A move this board cannot make would run the pawn off its path; the two devices already disagree.
        if (!pawn.CanMove(move.Value))
        {
            Game.Log.Warning($"Dropped a replayed move that is not legal here: {EventContentText.ForLog(content)}");
            return;
        }
        steps = move.Value;
        pawn.MakeMovePC();
    }

    private void ReplayRemove(object? content)
    {
        if (PawnRemoveEvent.Decode(content) is not { } removal || !TryGetPawn(removal.Seat, removal.Pawn, out var pawn))
        {
            Drop(EnumGame.PawnRemove, content);
            return;
        }
        if (pawn.currentPosition >= 0)
        {
            // The pawn and its joint partner leave the square they stand on, as after a capture.
            var square = pawn.Squares[pawn.currentPosition];
            if (pawn.pawnInJoint is { } partner)
            {
                square.RemovePawn(partner);
            }
            square.RemovePawn(pawn);
            pawn.RepositionPawns(square.pawns.Count, pawn.currentPosition);
        }
        pawn.GoToInitPosition();
    }

    /// <summary>No dice rolls and no pawn walks: the next replayed event may start.</summary>
    public bool IsAtRest => GameManager.Instance.playerObjects.All(seat =>
        seat.dice?.GetComponent<GameDiceController>() is not { IsRolling: true }
        && seat.pawns.All(pawn => pawn?.GetComponent<LudoPawnController>() is not { IsWalking: true }));

    private static bool TryGetSeat(int seatIndex, [NotNullWhen(true)] out PlayerObject? seat)
    {
        var seats = GameManager.Instance.playerObjects;
        seat = seatIndex < seats.Count ? seats[seatIndex] : null;
        return seat is not null;
    }

    private static bool TryGetPawn(int seatIndex, int pawnIndex, [NotNullWhen(true)] out LudoPawnController? pawn)
    {
        pawn = TryGetSeat(seatIndex, out var seat) && pawnIndex < seat.pawns.Length
            ? seat.pawns[pawnIndex]?.GetComponent<LudoPawnController>()
            : null;
        return pawn is not null;
    }

    private void Drop(EnumGame code, object? content) =>
        Game.Log.Warning($"Dropped board event {(byte)code} with an unusable payload: {EventContentText.ForLog(content)}");

    // A seat acts only on its own turn: a roll or move for another seat would play over the one on turn, and one
    // from a seat that has just left would bring its pawns back.
    private bool IsOnTurn(EnumGame code, int seatIndex)
    {
        if (seatIndex == Match.currentPlayerIndex)
        {
            return true;
        }
        Game.Log.Warning($"Dropped board event {(byte)code} for seat {seatIndex}, which is not on turn (seat {Match.currentPlayerIndex} is).");
        return false;
    }
}
