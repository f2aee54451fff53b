using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Accounts.Coins;

/// <summary>
/// Changes of the stored record key "Coins" made by the server itself, inside a write transaction. A compare-and-set
/// on the stored text, so that a write of the game's own between the read and the update is not lost.
/// </summary>
internal static class CoinBalance
{
    public const string CoinsKey = "Coins";

    private const int Attempts = 8;

    public static async Task<string?> ReadAsync(ServerDbContext db, string accountId, CancellationToken ct = default) =>
        await db.UserData.AsNoTracking()
            .Where(d => d.AccountId == accountId && d.Key == CoinsKey)
            .Select(d => d.Value)
            .FirstOrDefaultAsync(ct);

    /// <summary>The balance after adding <paramref name="coins"/> to the stored text, or why it cannot be done.</summary>
    public static (int Balance, string? Problem) After(string? stored, int coins)
    {
        var before = 0;
        if (stored is not null && !int.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out before))
        {
            return (0, "The stored coin balance is not a number; nothing was changed.");
        }
        var after = (long)before + coins;
        return after is > int.MaxValue or < int.MinValue
            ? (0, "The coin balance cannot hold this change; nothing was changed.")
            : ((int)after, null);
    }

    /// <summary>
    /// Adds <paramref name="coins"/> (negative to take) and answers the new balance; throws <see cref="CoinBalanceException"/>
    /// when it cannot, or when the balance before it is below <paramref name="atLeast"/> (a price).
    /// </summary>
    public static async Task<int> AddAsync(ServerDbContext db, string accountId, int coins, DateTime now, CancellationToken ct, int? atLeast = null)
    {
        for (var attempt = 0; attempt < Attempts; attempt++)
        {
            var stored = await ReadAsync(db, accountId, ct);
            var (after, problem) = After(stored, coins);
            if (problem is null && atLeast is { } price && Parse(stored) < price)
            {
                problem = $"This costs {price} coins; the balance is {Parse(stored)}.";
            }
            if (problem is not null)
            {
                throw new CoinBalanceException(problem);
            }
            if (coins == 0)
            {
                return after;
            }
            var text = after.ToString(CultureInfo.InvariantCulture);
            var written = stored is null
                ? await db.Database.ExecuteSqlAsync(
                    $"INSERT INTO user_data (account_id, \"key\", \"value\", updated_at) VALUES ({accountId}, {CoinsKey}, {text}, {now}) ON CONFLICT DO NOTHING", ct)
                : await db.Database.ExecuteSqlAsync(
                    $"UPDATE user_data SET \"value\" = {text}, updated_at = {now} WHERE account_id = {accountId} AND \"key\" = {CoinsKey} AND \"value\" = {stored}", ct);
            if (written == 1)
            {
                return after;
            }
        }
        throw new CoinBalanceException("The coin balance kept changing; nothing was changed. Please try again.");
    }

    /// <summary>The stored balance as a number; a balance that is absent counts as 0.</summary>
    public static int Parse(string? stored) => After(stored, 0).Balance;
}

internal sealed class CoinBalanceException(string message) : Exception(message);
