using Tamblor.EndToEnd.Tests.Infrastructure;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Rules;

namespace Tamblor.EndToEnd.Tests.Online;

/// <summary>A player's record as the server stores it, read through the account API with a device's session.</summary>
public static class ServerRecords
{
    public static string Ticket(GameClient device) =>
        device.Run(() => ((HttpAccountService)AccountServices.Current!).SessionTicket!);

    /// <summary>Polls the stored record of <paramref name="owner"/> until <paramref name="ready"/> holds (writes are fire-and-forget).</summary>
    public static async Task<MyPlayerData> WaitForAsync(Uri server, GameClient reader, GameClient owner, Func<MyPlayerData, bool> ready, string what)
    {
        using var api = new AccountApi(server);
        var ticket = Ticket(reader);
        var id = owner.PlayFabId;
        var until = Patience.Deadline(GameClient.Timeout);
        while (true)
        {
            var data = await api.DataAsync(ticket, id);
            var record = new MyPlayerData(data.ToDictionary(e => e.Key, e => new UserDataRecord(e.Value), StringComparer.Ordinal));
            if (ready(record))
            {
                return record;
            }
            Assert.True(DateTime.UtcNow < until, $"The server's record of {id} never showed {what}: {string.Join(", ", data.Select(e => e.Key + "=" + e.Value))}");
            await Task.Delay(50);
        }
    }

    /// <summary>Waits until the stored record of <paramref name="player"/> shows one match paid for with <paramref name="fee"/> and won <paramref name="prize"/>.</summary>
    public static Task<MyPlayerData> WaitForMatchAsync(Uri server, GameClient reader, GameClient player, RecordFigures before, int fee, int prize, MyGameType? wonAt = null)
    {
        var expected = before with
        {
            Coins = before.Coins - fee + prize,
            GamesPlayed = before.GamesPlayed + 1,
            Earnings = before.Earnings + prize,
            TwoPlayerWins = before.TwoPlayerWins + (wonAt == MyGameType.TwoPlayer ? 1 : 0),
            FourPlayerWins = before.FourPlayerWins + (wonAt == MyGameType.FourPlayer ? 1 : 0),
        };
        return WaitForAsync(server, reader, player, r => RecordFigures.Of(r) == expected, expected.ToString());
    }
}

/// <summary>The match figures of a record at one moment; the record object itself changes with every write.</summary>
public sealed record RecordFigures(int Coins, int GamesPlayed, int Earnings, int TwoPlayerWins, int FourPlayerWins)
{
    public static RecordFigures Of(MyPlayerData record) =>
        new(record.GetCoins(), Math.Max(0, record.GetPlayedGamesCount()), record.GetTotalEarnings(), record.GetTwoPlayerWins(), record.GetFourPlayerWins());
}
