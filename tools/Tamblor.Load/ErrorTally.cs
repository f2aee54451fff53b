using System.Collections.Concurrent;

namespace Tamblor.Load;

/// <summary>
/// Counts a scenario's errors from any thread, in all and by kind (an operation's status code, an exception), and
/// prints the first few, so a broken run does not flood the console.
/// </summary>
internal sealed class ErrorTally(int printed = 10)
{
    private readonly ConcurrentDictionary<string, long> byKind = new();
    private long count;

    public long Count => Interlocked.Read(ref count);

    /// <summary>Errors of every kind counted, by kind.</summary>
    public IReadOnlyDictionary<string, long> AllKinds() => Kinds("");

    public void Add(string description) => Add(description, kind: null);

    public void Add(string description, string? kind)
    {
        if (kind is not null)
        {
            byKind.AddOrUpdate(kind, 1, (_, n) => n + 1);
        }
        if (Interlocked.Increment(ref count) <= printed)
        {
            RunProgress.WriteLine(description);
        }
    }

    /// <summary>Errors of each kind whose name starts with <paramref name="prefix"/>, keyed by the rest of the name.</summary>
    public IReadOnlyDictionary<string, long> Kinds(string prefix) => byKind
        .Where(pair => pair.Key.StartsWith(prefix, StringComparison.Ordinal))
        .OrderBy(pair => pair.Key, StringComparer.Ordinal)
        .ToDictionary(pair => pair.Key[prefix.Length..], pair => pair.Value);
}
