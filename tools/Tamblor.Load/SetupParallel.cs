namespace Tamblor.Load;

/// <summary>Sign-ins, connections and room entries of a scenario's setup run this many at a time.</summary>
internal static class SetupParallel
{
    public const int Degree = 64;

    public static Task ForEachAsync<T>(IEnumerable<T> items, Func<T, Task> action, CancellationToken cancellationToken) =>
        Parallel.ForEachAsync(items, new ParallelOptions { MaxDegreeOfParallelism = Degree, CancellationToken = cancellationToken }, async (item, _) => await action(item));
}
