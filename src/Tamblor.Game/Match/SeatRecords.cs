/*
 * Gives a seat its record by one of two routes: a computer seat has its data before Load returns,
 * while a person's seat gets it only when the account service calls back, so readers of the data
 * cannot count on it right after seating.
 */
using System.Globalization;
using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Match;

/// <summary>The seating step's record of each seat: a computer seat's is made up at once, a person's is read from the account service.</summary>
public static class SeatRecords
{
    public static void Load(PlayerObject seat)
    {
        // A seat that is no computer and is out of the room or has an empty id matches neither
        // branch and keeps its data unchanged.
        if (seat.isBot)
        {
            seat.data = new MyPlayerData(SyntheticRecord(RulesRandom.Current));
        }
        else if (seat.isInRoom && seat.id.Length > 0)
        {
            Request(seat);
        }
    }

    /// <summary>Statistics shown for a computer seat, each drawn uniformly within its bounds (inclusive).</summary>
    public static Dictionary<string, UserDataRecord> SyntheticRecord(IRulesRandom random)
    {
        static UserDataRecord Number(int value) => new(value.ToString(CultureInfo.InvariantCulture));
        // Wins total at most 250 + 250 = 500, the fewest games played, so they never exceed the
        // games. Earnings run from 1,000,000 to 5,000,000 in steps of 100.
        return new Dictionary<string, UserDataRecord>(StringComparer.Ordinal)
        {
            [MyPlayerData.GamesPlayedKey] = Number(random.Range(500, 1000)),
            [MyPlayerData.TwoPlayerWinsKey] = Number(random.Range(1, 250)),
            [MyPlayerData.FourPlayerWinsKey] = Number(random.Range(1, 250)),
            [MyPlayerData.TotalEarningsKey] = Number(100 * random.Range(10000, 50000)),
            [MyPlayerData.CoinsKey] = Number(100 * random.Range(1, 10000)),
        };
    }

    private static void Request(PlayerObject seat)
    {
        var game = GameInstance.Require();
        var service = AccountServices.Current;
        if (service is null)
        {
            game.Log.Warning($"No account service: the record of seat {seat.id} is not loaded.");
            return;
        }
        // A failed read is only logged, leaving the seat's data as it was.
        service.GetUserData(
            seat.id,
            map => seat.data = new MyPlayerData(new Dictionary<string, UserDataRecord>(map, StringComparer.Ordinal)),
            error => game.Log.Warning($"Reading the record of seat {seat.id} failed: {error}"));
    }
}
