namespace Tamblor.Game.Rules;

public sealed partial class LudoGameController
{
    private readonly List<PlayerObject> placingOrder = new(4);

    /// <summary>
    /// Whether no pawn of any seat still playing can move with any dice value. Nothing but a move changes the
    /// board, so such a match can never go on.
    /// </summary>
    public bool IsMatchFrozen()
    {
        var seats = GameManager.Instance.playerObjects;
        var anyPlaying = false;
        for (var s = 0; s < seats.Count; s++)
        {
            if (!Match.IsSeatPlaying(s))
            {
                continue;
            }
            anyPlaying = true;
            var seat = seats[s];
            for (var i = 0; i < seat.pawns.Length; i++)
            {
                var pawn = seat.Pawn(i);
                for (var value = 1; value <= 6; value++)
                {
                    if (pawn.CanMove(value))
                    {
                        return false;
                    }
                }
            }
        }
        return anyPlaying;
    }

    /// <summary>Ends a frozen match, placing the seats still playing by progress score, ties in seat order.</summary>
    public bool FinishIfFrozen()
    {
        if (!IsMatchFrozen())
        {
            return false;
        }
        SetGamePositionalValues();
        var seats = GameManager.Instance.playerObjects;
        placingOrder.Clear();
        for (var s = 0; s < seats.Count; s++)
        {
            if (Match.IsSeatPlaying(s))
            {
                var at = placingOrder.Count;
                while (at > 0 && placingOrder[at - 1].PlayerPositionValue < seats[s].PlayerPositionValue)
                {
                    at--;
                }
                placingOrder.Insert(at, seats[s]);
            }
        }
        Game.Log.Info($"No pawn can move any more; the match ends with {placingOrder.Count} seats placed by progress.");
        Match.PauseTimers();
        Match.FinishStalledMatch(placingOrder);
        return true;
    }
}
