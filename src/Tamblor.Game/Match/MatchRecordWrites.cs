using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

/// <summary>
/// The coins and statistics a match writes to the local player's record: the entry fee and the game count when
/// the board opens, and the prize, earnings and win counter of a first or second place. Each is one update.
/// </summary>
public static class MatchRecordWrites
{
    public static void ChargeEntryFee(MyPlayerData record, int fee)
    {
        Coins(-fee, CoinReasons.Fee);
        record.UpdateUserData(new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [MyPlayerData.GamesPlayedKey] = Number(Math.Max(0, record.GetPlayedGamesCount()) + 1),
        });
    }

    /// <summary>Pays a first or second place; later places change nothing.</summary>
    public static void PayPlace(MyPlayerData record, int place, int firstPlacePrize, int secondPlacePrize, MyGameType type)
    {
        if (place is not (1 or 2))
        {
            return;
        }
        var prize = place == 1 ? firstPlacePrize : secondPlacePrize;
        Coins(prize, CoinReasons.Prize);
        var update = new Dictionary<string, string>(StringComparer.Ordinal)
        {
            [MyPlayerData.TotalEarningsKey] = Number(checked(record.GetTotalEarnings() + prize)),
        };
        if (place == 1 && type == MyGameType.TwoPlayer)
        {
            update[MyPlayerData.TwoPlayerWinsKey] = Number(record.GetTwoPlayerWins() + 1);
        }
        else if (place == 1 && type == MyGameType.FourPlayer)
        {
            update[MyPlayerData.FourPlayerWinsKey] = Number(record.GetFourPlayerWins() + 1);
        }
        record.UpdateUserData(update);
    }

    // Coins go through the ledger, which writes each change once; the statistics beside them are plain values.
    private static void Coins(int amount, string reason)
    {
        if (CoinLedger.Current is { } ledger)
        {
            ledger.Change(amount, reason);
        }
        else
        {
            GameInstance.Require().Log.Error($"No coin ledger: a coin change of {amount} ({reason}) was not made.");
        }
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
