using System.Collections.Concurrent;
using System.Data.Common;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Microsoft.EntityFrameworkCore.Storage;

namespace Tamblor.Server.Storage;

/// <summary>
/// Hand-written SQL for the hot write paths, prepared once per writer connection and run again with new values:
/// the same few statements run thousands of times a second, and preparing is most of their cost.
/// Placeholders are @p0, @p1, ... in order; values only ever travel as parameters.
/// </summary>
internal sealed partial class PreparedCommands(DbContext db) : IDisposable
{
    private static readonly ConcurrentDictionary<string, string> PositionalSql = new(StringComparer.Ordinal);
    private readonly Dictionary<string, DbCommand> commands = new(StringComparer.Ordinal);

    public async Task<int> ExecuteAsync(string sql, object?[] values, CancellationToken cancellationToken) =>
        await Prepare(sql, values).ExecuteNonQueryAsync(cancellationToken);

    public async Task<long> CountAsync(string sql, object?[] values, CancellationToken cancellationToken) =>
        Convert.ToInt64(await Prepare(sql, values).ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The first column of the first row, null when there is none.</summary>
    public async Task<object?> ScalarAsync(string sql, object?[] values, CancellationToken cancellationToken) =>
        await Prepare(sql, values).ExecuteScalarAsync(cancellationToken) is { } value and not DBNull ? value : null;

    /// <summary>
    /// Adds one statement to a PostgreSQL command batch, its values as parameters. The statement goes with
    /// PostgreSQL's own positional placeholders and unnamed parameters, so Npgsql sends it as it stands instead of
    /// parsing every statement of every batch to rewrite the named ones.
    /// </summary>
    public static void AddTo(DbBatch batch, string sql, object?[] values)
    {
        var command = batch.CreateBatchCommand();
        command.CommandText = PositionalSql.GetOrAdd(sql, static named => NamedPlaceholder().Replace(named, Positional));
        for (var i = 0; i < values.Length; i++)
        {
            var parameter = command.CreateParameter();
            parameter.Value = values[i] ?? DBNull.Value;
            command.Parameters.Add(parameter);
        }
        batch.BatchCommands.Add(command);
    }

    /// <summary>The name of the placeholder for the value at this index.</summary>
    public static string Placeholder(int index) => "@p" + index.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Runs a query and maps each row; the reader is closed before this returns.</summary>
    public async Task<List<T>> QueryAsync<T>(string sql, object?[] values, Func<DbDataReader, T> map, CancellationToken cancellationToken)
    {
        var rows = new List<T>();
        await using var reader = await Prepare(sql, values).ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            rows.Add(map(reader));
        }
        return rows;
    }

    /// <summary>A stored time as UTC; SQLite hands times back without a kind.</summary>
    public static DateTime UtcTime(DbDataReader reader, int ordinal) => DateTime.SpecifyKind(reader.GetDateTime(ordinal), DateTimeKind.Utc);

    public void Dispose()
    {
        foreach (var command in commands.Values)
        {
            command.Dispose();
        }
        commands.Clear();
    }

    private static string Positional(Match placeholder) =>
        "$" + (int.Parse(placeholder.Groups[1].ValueSpan, System.Globalization.CultureInfo.InvariantCulture) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [GeneratedRegex(@"@p([0-9]+)", RegexOptions.CultureInvariant)]
    private static partial Regex NamedPlaceholder();

    private DbCommand Prepare(string sql, object?[] values)
    {
        if (!commands.TryGetValue(sql, out var command))
        {
            command = db.Database.GetDbConnection().CreateCommand();
            command.CommandText = sql;
            for (var i = 0; i < values.Length; i++)
            {
                var parameter = command.CreateParameter();
                parameter.ParameterName = Placeholder(i);
                command.Parameters.Add(parameter);
            }
            commands[sql] = command;
        }
        command.Transaction = db.Database.CurrentTransaction?.GetDbTransaction();
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i] ?? DBNull.Value;
        }
        return command;
    }
}
