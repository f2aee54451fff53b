namespace Tamblor.Game.Rules;

public sealed partial class LudoGameController
{
    private readonly List<PlayerObject> placingOrder = new(4);
    private readonly PermanentPositions permanent = new();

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

    /// <summary>
    /// Whether no seat still playing can ever finish, though pawns may still move: permanent blockades stand on
    /// the way home of every seat (see <see cref="PermanentPositions"/>).
    /// </summary>
    public bool IsMatchEndless()
    {
        var seats = GameManager.Instance.playerObjects;
        for (var s = 0; s < seats.Count; s++)
        {
            if (Match.IsSeatPlaying(s))
            {
                return !permanent.CanAnySeatFinish(seats, Match, GameManager.Instance);
            }
        }
        return false;
    }

    /// <summary>
    /// Ends a match that can never end by play (frozen or endless), placing the seats still playing by progress
    /// score, ties in seat order. Every device decides this from the same board at the same roll.
    /// </summary>
    public bool FinishIfStalled()
    {
        string reason;
        if (IsMatchFrozen())
        {
            reason = "no pawn can move any more";
        }
        else if (IsMatchEndless())
        {
            reason = "no seat still playing can ever finish";
        }
        else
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
        Game.Log.Info($"The match ends, {reason}: {placingOrder.Count} seats placed by progress.");
        Match.PauseTimers();
        Match.FinishStalledMatch(placingOrder);
        return true;
    }
}
