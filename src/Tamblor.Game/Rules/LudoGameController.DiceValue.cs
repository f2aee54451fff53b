
namespace Tamblor.Game.Rules;

public sealed partial class LudoGameController
{
    public const int HomeScore = 60;
    public const int PocketScore = -20;
    public const int HomeIndex = 56;
    public const int NearWinningIndex = 50;
    public const int ScoreGapForTable = 16;

    /// <summary>Raised for every drawn roll, with the table it came from and its value.</summary>
    public event Action<DiceTable, int>? StepDrawn;

    /// <summary>
    /// The value of a roll about to be shown: a weighted table chosen by the race between the seat on turn and
    /// its strongest rival, then one entry of it picked uniformly.
    /// </summary>
    public int getStep()
    {
        SetGamePositionalValues();
        var current = CurrentSeat;
        var rival = GetOtherPlayer();
        var random = RulesRandom.Current;
        DiceTable table;
        if (rival is not null && CurrentPlayerHasLessTokensOut(current, rival))
        {
            table = DiceTable.VeryGood;
        }
        else
        {
            var gap = rival is null ? 0 : rival.PlayerPositionValue - current.PlayerPositionValue;
            if (gap >= ScoreGapForTable)
            {
                table = DiceTable.Good;
            }
            else if (gap <= -ScoreGapForTable)
            {
                table = DiceTable.Bad;
            }
            else if (AreAllPlayerNearWinningPosition(GameManager.Instance.playerObjects, NearWinningIndex))
            {
                table = DiceTable.Bad;
            }
            else
            {
                table = random.Range(0, 2) == 1 ? DiceTable.Good : DiceTable.Bad;
            }
        }
        var values = DiceTables.Create(table);
        var value = values[random.Range(0, values.Length)];
        StepDrawn?.Invoke(table, value);
        return value;
    }

    /// <summary>Recomputes the progress score of every seat of the match.</summary>
    public void SetGamePositionalValues()
    {
        foreach (var seat in GameManager.Instance.playerObjects)
        {
            SetGamePositionalValue(seat);
        }
    }

    /// <summary>60 per pawn home, -20 per pawn in the pocket, the path index of every other pawn.</summary>
    public static void SetGamePositionalValue(PlayerObject seat)
    {
        var score = 0;
        for (var i = 0; i < seat.pawns.Length; i++)
        {
            var position = seat.Pawn(i).currentPosition;
            score += position >= HomeIndex ? HomeScore : position == -1 ? PocketScore : position;
        }
        seat.PlayerPositionValue = score;
    }

    /// <summary>The strongest seat other than the one on turn; on a tie the first in seat order.</summary>
    public PlayerObject? GetOtherPlayer()
    {
        var gm = GameManager.Instance;
        var currentId = gm.currentPlayer?.id;
        PlayerObject? rival = null;
        foreach (var seat in gm.playerObjects)
        {
            if (seat.id != currentId && (rival is null || seat.PlayerPositionValue > rival.PlayerPositionValue))
            {
                rival = seat;
            }
        }
        return rival;
    }

    /// <summary>Whether <paramref name="current"/> has fewer pawns out of the pocket (home included) than <paramref name="other"/>.</summary>
    public static bool CurrentPlayerHasLessTokensOut(PlayerObject current, PlayerObject other) => PawnsOut(current) < PawnsOut(other);

    /// <summary>Whether every pawn of every given seat has reached at least <paramref name="limit"/>.</summary>
    public static bool AreAllPlayerNearWinningPosition(IReadOnlyList<PlayerObject> seats, int limit)
    {
        foreach (var seat in seats)
        {
            for (var i = 0; i < seat.pawns.Length; i++)
            {
                if (seat.Pawn(i).currentPosition < limit)
                {
                    return false;
                }
            }
        }
        return true;
    }

    private static int PawnsOut(PlayerObject seat)
    {
        var n = 0;
        for (var i = 0; i < seat.pawns.Length; i++)
        {
            if (seat.Pawn(i).currentPosition >= 0)
            {
                n++;
            }
        }
        return n;
    }
}
