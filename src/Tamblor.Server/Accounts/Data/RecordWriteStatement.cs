using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Tamblor.Server.Storage;
using Tamblor.Server.Tournament;

namespace Tamblor.Server.Accounts.Data;

/// <summary>
/// A record write on PostgreSQL as one statement: the upsert of every key, only when the record then holds no
/// more than its most keys, and the running tournaments' entries it changes, only when the upsert ran. It answers
/// how many keys it wrote: 0 when the record would hold too many.
/// </summary>
internal static class RecordWriteStatement
{
    private static readonly ConcurrentDictionary<(int Keys, string Columns), string> Statements = new();

    public static StoreStatement For(string accountId, DateTime now, int maxKeysPerRecord, List<KeyValuePair<string, string>> entries)
    {
        var changes = TournamentProgress.Changes(entries).ToList();
        var columns = string.Join(',', changes.Select(c => c.Column));
        var sql = Statements.GetOrAdd((entries.Count, columns), shape => Build(shape.Keys, changes.Select(c => c.Column).ToList()));
        var values = new object?[3 + (2 * entries.Count) + changes.Count];
        values[0] = accountId;
        values[1] = now;
        values[2] = (long)maxKeysPerRecord;
        for (var i = 0; i < entries.Count; i++)
        {
            values[3 + (2 * i)] = entries[i].Key;
            values[4 + (2 * i)] = entries[i].Value;
        }
        for (var i = 0; i < changes.Count; i++)
        {
            values[3 + (2 * entries.Count) + i] = changes[i].Value;
        }
        return new StoreStatement(sql, values);
    }

    // Only placeholders vary with the key count and the tournament columns; every value travels as a parameter.
    private static string Build(int keys, List<string> columns)
    {
        var rows = string.Join(", ", Enumerable.Range(0, keys).Select(i => $"({P(3 + (2 * i))}, {P(4 + (2 * i))})"));
        var names = string.Join(", ", Enumerable.Range(0, keys).Select(i => P(3 + (2 * i))));
        var sql = new StringBuilder().Append(CultureInfo.InvariantCulture, $"""
            WITH written AS (
                INSERT INTO user_data (account_id, "key", "value", updated_at)
                SELECT @p0, column1, column2, @p1 FROM (VALUES {rows}) AS entries
                WHERE (SELECT COUNT(*) FROM user_data WHERE account_id = @p0 AND "key" NOT IN ({names})) + {keys} <= @p2
                ON CONFLICT (account_id, "key") DO UPDATE SET "value" = excluded."value", updated_at = excluded.updated_at
                RETURNING 1)
            """);
        if (columns.Count > 0)
        {
            // One update for every column: a statement changes a row at most once.
            var set = string.Join(", ", columns.Select((column, i) => $"{column} = {P(3 + (2 * keys) + i)}"));
            sql.Append(CultureInfo.InvariantCulture, $"""
                ,
                standings AS (
                    UPDATE tournament_entries SET {set}
                    WHERE EXISTS (SELECT 1 FROM written) AND account_id = @p0 AND tournament_id IN ({TournamentProgress.RunningAt("@p1")}))
                """);
        }
        sql.Append("\nSELECT COUNT(*) FROM written");
        return sql.ToString();
    }

    private static string P(int index) => PreparedCommands.Placeholder(index);
}
