/*
 * Checks a coin change, inserts its row into coin_changes and, only when that insert took, adds
 * the amount through CoinBalance, both in the same write. The inserted row count is what tells a
 * new change from a repeat. Refusals are returned as Failure values: 400 for a malformed request,
 * 409 for a balance that cannot take the change.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Accounts.Coins;

/// <summary>
/// Applies the game's coin changes to the stored balance once per change id, in one transaction with the note
/// that the id was applied: a change sent again after a lost answer, or after the game restarted, only answers
/// the balance.
/// </summary>
internal sealed class CoinChangeService(IServerDbContextFactory contexts, StoreWriter writer, TimeProvider clock, ILogger<CoinChangeService> logger)
{
    /// <summary>
    /// Both lengths also set column widths in CoinChangeModel, so a change here changes the schema.
    /// </summary>
    public const int MaxChangeIdLength = 64;
    public const int MaxReasonLength = 32;

    public async Task<Outcome<CoinChangeResponse>> ApplyAsync(string accountId, CoinChangeRequest request)
    {
        if (!IsChangeId(request.ChangeId) || !IsReason(request.Reason))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidRequest,
                $"A coin change needs a changeId of 1 to {MaxChangeIdLength} letters, digits, '-' or '_', and a reason of 1 to {MaxReasonLength} lower-case letters.");
        }
        // An id already applied passes even with a problem. If +7 brought the balance to
        // 2147483647, the same +7 sent again would overflow, yet it must still reach the write and
        // get its answer.
        await using (var db = contexts.CreateDbContext())
        {
            // Checked before the write too, so that a broken balance is refused without failing a batch of others' writes.
            if (CoinBalance.After(await CoinBalance.ReadAsync(db, accountId), request.Amount).Problem is { } problem
                && !await db.CoinChanges.AnyAsync(c => c.AccountId == accountId && c.ChangeId == request.ChangeId))
            {
                logger.CoinChangeRefused(accountId, request.Amount, problem);
                return new Failure(StatusCodes.Status409Conflict, AccountErrors.InvalidRequest, problem);
            }
        }
        var now = clock.GetUtcNow().UtcDateTime;
        try
        {
            var (applied, balance) = await writer.WriteAsync(async (db, ct) =>
            {
                // This goes before the balance change because its count decides: 1 for a new id, 0
                // when the key exists.
                var inserted = await db.Database.ExecuteSqlAsync(
                    $"""
                    INSERT INTO coin_changes (account_id, change_id, amount, reason, applied_at)
                    VALUES ({accountId}, {request.ChangeId}, {request.Amount}, {request.Reason}, {now})
                    ON CONFLICT DO NOTHING
                    """,
                    ct);
                // A repeat answers the balance as it is now: after +50 on 100 and 30 spent since,
                // it answers 120, not 150.
                return inserted == 1
                    ? (true, await CoinBalance.AddAsync(db, accountId, request.Amount, now, ct))
                    : (false, CoinBalance.Parse(await CoinBalance.ReadAsync(db, accountId, ct)));
            });
            if (applied)
            {
                logger.CoinsChanged(accountId, request.Amount, request.Reason, balance);
            }
            else
            {
                logger.CoinChangeRepeated(accountId, request.ChangeId);
            }
            return new CoinChangeResponse(applied, balance);
        }
        catch (CoinBalanceException ex)
        {
            // Reached when the balance changed after the first check, or kept changing through all
            // of AddAsync's attempts.
            logger.CoinChangeRefused(accountId, request.Amount, ex.Message);
            return new Failure(StatusCodes.Status409Conflict, AccountErrors.InvalidRequest, ex.Message);
        }
    }

    public static bool IsChangeId(string? id) =>
        id is { Length: > 0 and <= MaxChangeIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static bool IsReason(string? reason) =>
        reason is { Length: > 0 and <= MaxReasonLength } && reason.All(char.IsAsciiLetterLower);
}
