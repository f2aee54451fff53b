namespace Tamblor.Server.Storage;

/// <summary>
/// A write that is one SQL statement answering one value: a query (a SELECT, or a statement with RETURNING)
/// whose answer is the first column of its first row, null when it has none. Placeholders are @p0, @p1, ... in
/// order; values only ever travel as parameters. On PostgreSQL the writer sends every such write of a batch,
/// and the commit, in one round trip.
/// </summary>
internal sealed record StoreStatement(string Sql, object?[] Values);
