using System.Data.Common;
using Microsoft.EntityFrameworkCore.Diagnostics;

namespace Tamblor.Server.Storage;

/// <summary>
/// Per-connection SQLite settings. WAL mode is kept by the file itself (set once at start-up); synchronous=NORMAL
/// in WAL mode makes a commit an append without fsync: a power cut may lose the last commits but never corrupts.
/// No memory mapping: the file grows with every sign-in, and each growth made every connection remap it, which
/// costs a TLB flush on all cores.
/// </summary>
internal sealed class SqliteTuning : DbConnectionInterceptor
{
    /// <summary>
    /// Run once on the writer's connection: a large page cache. Checkpoints stay SQLite's own, run by the writer
    /// after a commit once the WAL passes 1000 pages: run there, each one finds the whole WAL to copy and lets the
    /// next write start the WAL afresh, so the file stays a few megabytes. (A checkpointer on another connection
    /// never catches up with a busy writer, and the WAL then grows until a long blocking restart.)
    /// </summary>
    public const string WriterPragmas = "PRAGMA cache_size=-65536;";

    private const string Pragmas = "PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=5000; PRAGMA temp_store=MEMORY;";

    public override void ConnectionOpened(DbConnection connection, ConnectionEndEventData eventData)
    {
        using var command = connection.CreateCommand();
        command.CommandText = Pragmas;
        command.ExecuteNonQuery();
    }

    public override async Task ConnectionOpenedAsync(DbConnection connection, ConnectionEndEventData eventData, CancellationToken cancellationToken = default)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = Pragmas;
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
