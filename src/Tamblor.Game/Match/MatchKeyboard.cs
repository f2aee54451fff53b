using Tamblor.Engine;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

/// <summary>
/// Keyboard play on the board screen, beside taps: Space rolls the local dice while it invites a roll, and 1 to
/// 4 move the first to fourth of the local player's highlighted pawns, in pawn order.
/// </summary>
public sealed class MatchKeyboard : Component
{
    private static readonly Key[] PawnKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    public GameGUIController? match;

    protected override void Update()
    {
        if (match is null || match.FinishWindowActive || !match.AllPlayersReady)
        {
            return;
        }
        var input = Game.Input;
        if (input.GetKeyDown(Key.Space))
        {
            RollLocalDice();
        }
        for (var n = 0; n < PawnKeys.Length; n++)
        {
            if (input.GetKeyDown(PawnKeys[n]))
            {
                MoveHighlightedPawn(n);
            }
        }
    }

    private void RollLocalDice()
    {
        var seat = LocalSeat();
        if (seat?.dice?.GetComponent<GameDiceController>() is { button.ActiveInHierarchy: true } dice)
        {
            dice.RollDice();
        }
    }

    private void MoveHighlightedPawn(int n)
    {
        var seat = LocalSeat();
        if (seat is null)
        {
            return;
        }
        var seen = 0;
        foreach (var pawnObject in seat.pawns)
        {
            if (pawnObject.GetComponent<LudoPawnController>() is not { tapButton.ActiveInHierarchy: true } pawn)
            {
                continue;
            }
            if (seen == n)
            {
                pawn.MakeMove();
                return;
            }
            seen++;
        }
    }

    private PlayerObject? LocalSeat()
    {
        var seats = match!.playerObjects;
        return match.myIndex < seats.Count && seats[match.myIndex].id == match.myId ? seats[match.myIndex] : null;
    }
}
