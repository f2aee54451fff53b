/*
 * Stores and serves player statistics. RecordAsync hands one unit of work to the StoreWriter, in
 * which AddAsync runs once per placed account of each match and updates the totals, the table
 * tally and the result list. ReadAsync opens its own context, reads the same three tables
 * untracked and builds the response. KeptResults limits both the stored list and the one returned.
 */
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Statistics;
using Tamblor.Server.Accounts;
using Tamblor.Server.Hosting;
using Tamblor.Server.Statistics.Entities;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Statistics;

/// <summary>Each account's results from the online matches this server's rooms saw end: totals, per table, runs and the last few.</summary>
internal sealed class StatisticsService(IServerDbContextFactory contexts, StoreWriter writer)
{
    public const int KeptResults = 20;

    /// <summary>Adds the matches to every placed account's figures, in one transaction.</summary>
    public Task RecordAsync(IReadOnlyList<MatchResult> results) => writer.WriteAsync(async (db, ct) =>
    {
        foreach (var result in results)
        {
            foreach (var (accountId, place) in result.Places)
            {
                await AddAsync(db, result, accountId, place, ct);
            }
        }
        // The writer gets the number of matches, not of accounts or rows touched.
        return results.Count;
    });

    public async Task<Outcome<PlayerStatisticsResponse>> ReadAsync(string accountId)
    {
        // A malformed id gets the same 404 as an unknown one, without opening a context.
        if (!AccountRules.IsAccountId(accountId))
        {
            return NotFound();
        }
        await using var db = contexts.CreateDbContext();
        var totals = await db.PlayerTotals.AsNoTracking().FirstOrDefaultAsync(t => t.AccountId == accountId);
        // A missing totals row alone does not mean an unknown player: an existing account with no
        // recorded match gets zeros and empty lists. The account is looked up only in that case.
        if (totals is null && !await db.Accounts.AsNoTracking().AnyAsync(a => a.Id == accountId))
        {
            return NotFound();
        }
        var tables = await db.PlayerTables.AsNoTracking().Where(t => t.AccountId == accountId).ToListAsync();
        var results = await db.PlayerResults.AsNoTracking().Where(r => r.AccountId == accountId)
            .OrderByDescending(r => r.Id).Take(KeptResults).ToListAsync();
        // Tables are sorted in memory, because an ordinal string comparer has no SQL translation:
        // most games first, ties by variant, then by seats. FinishedAt was stored as UTC, hence
        // the zero offset.
        return new PlayerStatisticsResponse(
            accountId,
            totals?.Games ?? 0,
            totals?.Wins ?? 0,
            totals?.LongestWinningRun ?? 0,
            totals?.CurrentWinningRun ?? 0,
            [.. tables.OrderByDescending(t => t.Games).ThenBy(t => t.Variant, StringComparer.Ordinal).ThenBy(t => t.Seats)
                .Select(t => new TableStatistics(t.Variant, t.Seats, t.Games, t.Wins))],
            [.. results.Select(r => new MatchResultEntry(new DateTimeOffset(r.FinishedAt, TimeSpan.Zero), r.Variant, r.Seats, r.Place))]);
    }

    private static async Task AddAsync(ServerDbContext db, MatchResult result, string accountId, int place, CancellationToken ct)
    {
        // Skips an id with no account row; its inserts would break the foreign key and fail the
        // whole batch.
        if (!await db.Accounts.AnyAsync(a => a.Id == accountId, ct))
        {
            return;
        }
        var won = place == 1 ? 1 : 0;
        var totals = await db.PlayerTotals.FirstOrDefaultAsync(t => t.AccountId == accountId, ct);
        if (totals is null)
        {
            totals = new PlayerTotals { AccountId = accountId };
            db.PlayerTotals.Add(totals);
        }
        totals.Games++;
        totals.Wins += won;
        // Win, win, loss, win from zero gives a current run of 1, 2, 0, 1 and a longest run of 1,
        // 2, 2, 2. The longest run is taken afterwards because it compares against the updated
        // current one.
        totals.CurrentWinningRun = won == 1 ? totals.CurrentWinningRun + 1 : 0;
        totals.LongestWinningRun = Math.Max(totals.LongestWinningRun, totals.CurrentWinningRun);

        var table = await db.PlayerTables.FirstOrDefaultAsync(t => t.AccountId == accountId && t.Variant == result.Variant && t.Seats == result.Seats, ct);
        if (table is null)
        {
            table = new PlayerTable { AccountId = accountId, Variant = result.Variant, Seats = result.Seats };
            db.PlayerTables.Add(table);
        }
        table.Games++;
        table.Wins += won;

        db.PlayerResults.Add(new PlayerResult
        {
            AccountId = accountId,
            FinishedAt = result.FinishedAt.UtcDateTime,
            Variant = result.Variant,
            Seats = result.Seats,
            Place = place,
        });
        // Saves before trimming, since ExecuteDeleteAsync works directly on the database and would
        // not count a result that is only tracked.
        await db.SaveChangesAsync(ct);
        // Drops the tracked rows so that they do not pile up over a batch; the next match of the
        // same account reads its figures afresh.
        db.ChangeTracker.Clear();
        // Skips the newest 20 and deletes the rest: with 21 rows after the insert, the oldest one
        // goes.
        await db.PlayerResults.Where(r => r.AccountId == accountId).OrderByDescending(r => r.Id).Skip(KeptResults).ExecuteDeleteAsync(ct);
    }

    private static Failure NotFound() => new(StatusCodes.Status404NotFound, AccountErrors.AccountNotFound, "No player has this account id.");
}
