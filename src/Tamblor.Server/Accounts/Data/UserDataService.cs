/*
 * Reads and writes the key-value rows of user_data. UpdateAsync validates the request, then takes
 * one of two paths: on PostgreSQL the single statement from RecordWriteStatement, otherwise the
 * separate steps of WriteInTransactionAsync. Both paths keep the same limit on keys per record and
 * carry the written entries on to the tournaments, so a change of rules in one is needed in the
 * other. Expected refusals are returned as Failure values, not thrown.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Hosting;
using Tamblor.Server.Metrics;
using Tamblor.Server.Security;
using Tamblor.Server.Storage;
using Tamblor.Server.Tournament;

namespace Tamblor.Server.Accounts.Data;

/// <summary>The per-player key-value record: readable by every signed-in player, writable by its owner only.</summary>
internal sealed class UserDataService(IServerDbContextFactory contexts, StoreReader reader, StoreWriter writer, StoreInfo store, DataLimits limits, TimeProvider clock, ServerMetrics metrics)
{
    /// <summary>The key under which the game keeps the name other players see.</summary>
    public const string PlayerNameKey = "PlayerName";

    /// <summary>
    /// Upsert text by number of entries, shared by all instances. Validate caps that number at
    /// MaxKeysPerWrite, which also bounds this cache.
    /// </summary>
    private static readonly ConcurrentDictionary<int, string> UpsertStatements = new();

    public async Task<Outcome<UserDataResponse>> GetAsync(string accountId)
    {
        // A malformed id gets the same answer as an unknown account, without a query.
        if (!AccountRules.IsAccountId(accountId))
        {
            return new Failure(StatusCodes.Status404NotFound, AccountErrors.AccountNotFound, "No player has this account id.");
        }
        var rows = await reader.QueryAsync(
            "SELECT \"key\", \"value\", updated_at FROM user_data WHERE account_id = @p0",
            [accountId],
            row => (Key: row.GetString(0), Value: row.GetString(1), UpdatedAt: PreparedCommands.UtcTime(row, 2)));
        // No rows can mean an empty record or no such account. Only then is the second query made;
        // an existing account without data gets an empty record, not a 404.
        if (rows.Count == 0 && !await AccountExistsAsync(accountId))
        {
            return new Failure(StatusCodes.Status404NotFound, AccountErrors.AccountNotFound, "No player has this account id.");
        }
        // ToDictionary throws on a repeated key; the rows cannot hold one because account and key
        // together are unique, as the upsert's conflict target requires.
        var data = rows.ToDictionary(r => r.Key, r => new UserDataRecord(r.Value, new DateTimeOffset(r.UpdatedAt, TimeSpan.Zero)), StringComparer.Ordinal);
        metrics.RecordRead();
        return new UserDataResponse(accountId, data);
    }

    /// <summary>The name the account shows other players, or null when its record has none.</summary>
    public async Task<string?> PlayerNameAsync(string accountId)
    {
        // Only the record is looked at, so an unknown account gives null too.
        await using var db = contexts.CreateDbContext();
        return await db.UserData.AsNoTracking()
            .Where(d => d.AccountId == accountId && d.Key == PlayerNameKey)
            .Select(d => d.Value)
            .FirstOrDefaultAsync();
    }

    public async Task<Outcome<UpdateUserDataResponse>> UpdateAsync(string accountId, UpdateUserDataRequest request)
    {
        var refusal = Validate(request);
        if (refusal is not null)
        {
            return refusal;
        }
        var entries = request.Data.ToList();
        var now = clock.GetUtcNow().UtcDateTime;
        // The PostgreSQL statement answers the number of keys written. Validate has made sure
        // there is at least one entry, so 0 can only mean that the record would hold too many.
        var accepted = store.Provider == StoreProvider.Postgres
            ? Convert.ToInt64(await writer.WriteAsync(RecordWriteStatement.For(accountId, now, limits.MaxKeysPerRecord, entries)), CultureInfo.InvariantCulture) > 0
            : await WriteInTransactionAsync(accountId, entries, now);
        if (!accepted)
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.DataLimitExceeded,
                $"A player record holds at most {limits.MaxKeysPerRecord} keys.");
        }
        metrics.RecordWritten();
        return new UpdateUserDataResponse(entries.Count);
    }

    // On SQLite, in-process, a statement costs no round trip: the check, the upsert and the tournament entries
    // run one after the other in the write. False when the record would hold too many keys.
    private Task<bool> WriteInTransactionAsync(string accountId, List<KeyValuePair<string, string>> entries, DateTime now) =>
        writer.WriteAsync(async (db, ct) =>
        {
            // The first check counts every entry as new, which can only overestimate, so most of
            // the work is skipped for records well below the limit. With a limit of 100, 98 stored
            // and 5 entries, 103 is too many at first sight; if 4 of those keys exist already, the
            // record ends at 99 and the write goes on, but with only 2 existing it would end at
            // 101 and is refused.
            var stored = await db.Commands.CountAsync("SELECT COUNT(*) FROM user_data WHERE account_id = @p0", [accountId], ct);
            if (stored + entries.Count > limits.MaxKeysPerRecord)
            {
                var keys = entries.Select(e => e.Key).ToList();
                var existing = await db.UserData.CountAsync(d => d.AccountId == accountId && keys.Contains(d.Key), ct);
                if (stored + entries.Count - existing > limits.MaxKeysPerRecord)
                {
                    return false;
                }
            }
            // Runs only after the limit check, so a refused write changes neither the record nor
            // the tournament entries.
            await db.Commands.ExecuteAsync(UpsertSql(entries.Count), UpsertParameters(accountId, now, entries), ct);
            await TournamentProgress.RecordAsync(db, accountId, entries, now, ct);
            return true;
        });

    private async Task<bool> AccountExistsAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        return await db.Accounts.AnyAsync(a => a.Id == accountId);
    }

    private Failure? Validate(UpdateUserDataRequest request)
    {
        if (request.Data is null || request.Data.Count == 0)
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidRequest, "Give at least one key to write in \"data\".");
        }
        if (request.Data.Count > limits.MaxKeysPerWrite)
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.DataLimitExceeded,
                $"At most {limits.MaxKeysPerWrite} keys can be written at once; this request has {request.Data.Count}.");
        }
        // Collects a message for each bad entry instead of stopping at the first, so the caller
        // can correct them together. Within one entry the first failing test decides, and the null
        // test has to stay ahead of those that read the value.
        var details = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in request.Data)
        {
            if (key.Length == 0 || key.Length > limits.MaxKeyLength || key.Any(char.IsControl))
            {
                // Two long keys with the same first 80 characters shorten to the same text. The
                // indexer then overwrites the message, where Add would throw.
                details[Shorten(key)] = $"Keys must be 1 to {limits.MaxKeyLength} characters without control characters.";
            }
            else if (value is null)
            {
                details[key] = "The value must be text.";
            }
            else if (value.Contains('\0', StringComparison.Ordinal))
            {
                // PostgreSQL text cannot hold NUL; refused on every store so that both keep the same records.
                details[key] = "The value must not contain NUL characters.";
            }
            else if (value.Length > limits.MaxValueLength)
            {
                details[key] = $"The value is {value.Length} characters long; at most {limits.MaxValueLength} are allowed.";
            }
            else if (key == PlayerNameKey && !DisplayText.IsClean(value))
            {
                details[key] = $"A player name has {DisplayText.Refused}.";
            }
        }
        return details.Count == 0
            ? null
            : new Failure(StatusCodes.Status400BadRequest, AccountErrors.DataLimitExceeded, "Some keys or values are not accepted; see details.", details);
    }

    private static string Shorten(string key) => key.Length > 80 ? key[..80] + "..." : key;

    // One statement for the whole write; identical on SQLite and PostgreSQL. Only placeholders vary with the
    // key count, every value travels as a parameter.
    private static string UpsertSql(int count) => UpsertStatements.GetOrAdd(count, BuildUpsertSql);

    private static string BuildUpsertSql(int count)
    {
        var sql = new StringBuilder("INSERT INTO user_data (account_id, \"key\", \"value\", updated_at) VALUES ");
        for (var i = 0; i < count; i++)
        {
            sql.Append(CultureInfo.InvariantCulture, $"{(i == 0 ? "" : ", ")}(@p0, @p{2 + (2 * i)}, @p{3 + (2 * i)}, @p1)");
        }
        sql.Append(" ON CONFLICT (account_id, \"key\") DO UPDATE SET \"value\" = excluded.\"value\", updated_at = excluded.updated_at");
        return sql.ToString();
    }

    /// <summary>
    /// The order must match the placeholders of BuildUpsertSql: entry i has its key at 2 + 2i and
    /// its value at 3 + 2i, so three entries make 8 parameters.
    /// </summary>
    private static object?[] UpsertParameters(string accountId, DateTime now, List<KeyValuePair<string, string>> entries)
    {
        var parameters = new object?[2 + (2 * entries.Count)];
        parameters[0] = accountId;
        parameters[1] = now;
        for (var i = 0; i < entries.Count; i++)
        {
            parameters[2 + (2 * i)] = entries[i].Key;
            parameters[3 + (2 * i)] = entries[i].Value;
        }
        return parameters;
    }
}
