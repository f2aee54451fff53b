/*
 * Defines the storage layer's log messages as extension methods whose bodies the logging source
 * generator writes. Placeholders are matched to parameters by name, ignoring case, so renaming one
 * means renaming the other.
 */
namespace Tamblor.Server.Storage;

internal static partial class StorageLog
{
    /// <summary>
    /// The exception parameter has no placeholder: the generator passes it to the logger as the
    /// entry's exception.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "A batch of {Count} writes failed; running them one by one")]
    public static partial void BatchFailed(this ILogger logger, Exception error, int count);

    /// <summary>
    /// StoreReader logs this for batches of two or more; a lone read's error goes straight to its
    /// caller.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Warning, Message = "A batch of {Count} reads failed; running them one by one")]
    public static partial void ReadBatchFailed(this ILogger logger, Exception error, int count);

    [LoggerMessage(Level = LogLevel.Error, Message = "The store could not be opened for writing; {Count} writes failed")]
    public static partial void StoreUnreachable(this ILogger logger, Exception error, int count);

    [LoggerMessage(Level = LogLevel.Information, Message = "Applying {Count} database migrations on {Provider}")]
    public static partial void ApplyingMigrations(this ILogger logger, int count, StoreProvider provider);

    [LoggerMessage(Level = LogLevel.Information, Message = "Creating the PostgreSQL database {Database}")]
    public static partial void CreatingDatabase(this ILogger logger, string database);

    /// <summary>
    /// Logged when creation fails with PostgreSQL's duplicate-database error, after which start-up
    /// continues with the migrations.
    /// </summary>
    [LoggerMessage(Level = LogLevel.Information, Message = "The PostgreSQL database {Database} was made by another server meanwhile")]
    public static partial void DatabaseMadeElsewhere(this ILogger logger, string database);

    [LoggerMessage(Level = LogLevel.Information, Message = "Store ready: {Provider}")]
    public static partial void StoreReady(this ILogger logger, StoreProvider provider);

    [LoggerMessage(Level = LogLevel.Warning, Message = "A request answered 503: the database cannot take it just now ({Kind} {SqlState}: {Reason})")]
    public static partial void StoreUnavailableForRequest(this ILogger logger, string kind, string sqlState, string reason);
}
