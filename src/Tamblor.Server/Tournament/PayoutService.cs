/*
 * Takes payout orders against a player's coins and keeps the last payout time a game reported. An
 * order goes from OrderAsync to PlaceAsync, which checks the amount and the phone number, then
 * reads the coins, debits them and inserts the order inside one StoreWriter call. Refusals come
 * back as status texts, not as exceptions. Coins are stored as text in user_data, which other code
 * can write at the same time, so the debit is a compare-and-swap that is tried again when it
 * loses.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Tournament;
using Tamblor.Server.Storage;
using Tamblor.Server.Tournament.Entities;

namespace Tamblor.Server.Tournament;

/// <summary>
/// Payout orders and last payout times. An accepted order is debited from the record's coins in the same
/// transaction and kept for an operator to pay; nothing is paid from here.
/// </summary>
internal sealed class PayoutService(
    IServerDbContextFactory contexts, StoreWriter writer, TournamentSettings settings, TimeProvider clock, ILogger<PayoutService> logger)
{
    public const string PendingReview = "PENDING_REVIEW";

    private const string CoinsRead = "SELECT \"value\" FROM user_data WHERE account_id = @p0 AND \"key\" = @p1";

    // Conditional on the value read, so a concurrent write of the coins (another server, a parallel writer)
    // makes this one read again instead of being overwritten.
    private const string CoinsDebit =
        "UPDATE user_data SET \"value\" = @p0, updated_at = @p1 WHERE account_id = @p2 AND \"key\" = @p3 AND \"value\" = @p4";

    private const string OrderInsert =
        "INSERT INTO payout_orders (account_id, amount, phone, created_at, status) VALUES (@p0, @p1, @p2, @p3, @p4) RETURNING id";

    /// <summary>
    /// Keeps one row per account; ON CONFLICT needs a unique constraint on account_id.
    /// </summary>
    private const string TimeUpsert =
        "INSERT INTO payout_times (account_id, time_text, updated_at) VALUES (@p0, @p1, @p2) " +
        "ON CONFLICT (account_id) DO UPDATE SET time_text = excluded.time_text, updated_at = excluded.updated_at";

    /// <summary>
    /// Limits the rounds of reading and debiting, so that constant writes to the same coins end in
    /// Busy instead of an endless loop.
    /// </summary>
    private const int DebitAttempts = 5;

    public async Task<string> ReadTimeAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        var text = await db.Set<PayoutTime>().AsNoTracking()
            .Where(t => t.AccountId == accountId)
            .Select(t => t.TimeText)
            .FirstOrDefaultAsync();
        // A forgotten time stays in the table as a row with empty text, so it is answered just
        // like an account without a row.
        return string.IsNullOrEmpty(text) ? TournamentRoutes.Error : text;
    }

    /// <summary>Keeps the game's last payout time; the empty text forgets it. Anything but the time pattern is refused.</summary>
    public async Task<string> StoreTimeAsync(string accountId, string text)
    {
        if (text.Length > 0 && !IsPayoutTime(text))
        {
            return TournamentRoutes.Error;
        }
        var now = clock.GetUtcNow().UtcDateTime;
        await writer.WriteAsync((db, ct) => db.Commands.ExecuteAsync(TimeUpsert, [accountId, text, now], ct));
        return "OK";
    }

    /// <summary>Orders a payout of <paramref name="amountText"/> coins to <paramref name="phone"/>; the reply's JSON carries "statusCode".</summary>
    public async Task<string> OrderAsync(string accountId, string amountText, string phone)
    {
        var status = await PlaceAsync(accountId, amountText, phone);
        return JsonSerializer.Serialize(new Dictionary<string, string> { [TournamentRoutes.StatusCodeMember] = status });
    }

    private async Task<string> PlaceAsync(string accountId, string amountText, string phone)
    {
        // NumberStyles.None takes digits only: "500" parses, while "-500", "+500", " 500" and
        // "1,000" are refused, as is a number too large for an int. The configured limits
        // themselves are allowed amounts.
        if (!int.TryParse(amountText, NumberStyles.None, CultureInfo.InvariantCulture, out var amount)
            || amount < settings.MinPayout || amount > settings.MaxPayout)
        {
            logger.PayoutRefused(accountId, PayoutStatus.InvalidAmount);
            return PayoutStatus.InvalidAmount;
        }
        if (phone.Trim().Length == 0 || phone.Length > TournamentRules.MaxPhoneLength || phone.Any(char.IsControl))
        {
            logger.PayoutRefused(accountId, PayoutStatus.InvalidPhone);
            return PayoutStatus.InvalidPhone;
        }
        var now = clock.GetUtcNow().UtcDateTime;
        var (orderId, status) = await writer.WriteAsync(async (db, ct) =>
        {
            for (var attempt = 0; attempt < DebitAttempts; attempt++)
            {
                var stored = (await db.Commands.QueryAsync(CoinsRead, [accountId, TournamentRules.CoinsKey], row => row.GetString(0), ct)).FirstOrDefault();
                // A missing or unreadable value counts as not enough coins. A stored negative
                // number does parse, but is then below the amount.
                if (stored is null || !long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var coins) || coins < amount)
                {
                    return (0L, PayoutStatus.NotEnoughCoins);
                }
                var left = (coins - amount).ToString(CultureInfo.InvariantCulture);
                // With "1200" stored and 500 ordered, this writes "700" only while the value is
                // still "1200". One changed row means the debit took effect; none means the coins
                // changed since the read, so the next round reads them again. The comparison uses
                // the stored text, not the parsed number, so it matches however the number was
                // written.
                if (await db.Commands.ExecuteAsync(CoinsDebit, [left, now, accountId, TournamentRules.CoinsKey, stored], ct) == 1)
                {
                    // Inserted only after a successful debit and through the same db, so that an
                    // order does not exist without its debit.
                    var ids = await db.Commands.QueryAsync(OrderInsert, [accountId, (long)amount, phone, now, PendingReview], row => row.GetInt64(0), ct);
                    return (ids[0], TournamentRoutes.Accepted);
                }
            }
            // Reached only when no round changed a row, so nothing was debited.
            return (0L, PayoutStatus.Busy);
        });
        if (status == TournamentRoutes.Accepted)
        {
            logger.PayoutOrdered(orderId, accountId);
        }
        else
        {
            logger.PayoutRefused(accountId, status);
        }
        return status;
    }

    public async Task<List<PayoutOrder>> OrdersAsync()
    {
        await using var db = contexts.CreateDbContext();
        return await db.Set<PayoutOrder>().AsNoTracking().OrderBy(o => o.Id).ToListAsync();
    }

    /// <summary>
    /// The length is checked first, so overlong text is never parsed.
    /// </summary>
    private static bool IsPayoutTime(string text) =>
        text.Length <= TournamentRules.MaxTimeTextLength
        && DateTime.TryParseExact(text, TournamentRoutes.PayoutTimePattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out _);
}

/// <summary>The "statusCode" of a payout that was not accepted.</summary>
internal static class PayoutStatus
{
    public const string InvalidAmount = "INVALID_AMOUNT";
    public const string InvalidPhone = "INVALID_PHONE";
    public const string NotEnoughCoins = "NOT_ENOUGH_COINS";
    public const string Busy = "BUSY";
}
