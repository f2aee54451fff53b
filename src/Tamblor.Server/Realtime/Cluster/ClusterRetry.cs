using System.Diagnostics;

namespace Tamblor.Server.Realtime.Cluster;

/// <summary>
/// A grain call refused because the grain's server has just died never reached the grain, so it can be sent again:
/// the cluster places the grain anew within seconds. Past the budget the refusal stands, and a request is answered
/// 503 with Retry-After (<see cref="UnreachableNodeAnswers"/>), well inside the game's own patience for an answer.
/// </summary>
internal static class ClusterRetry
{
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan FirstWait = TimeSpan.FromMilliseconds(200);
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(1);

    public static async Task<T> CallAsync<T>(Func<Task<T>> call)
    {
        var started = Stopwatch.GetTimestamp();
        var wait = FirstWait;
        while (true)
        {
            try
            {
                return await call();
            }
            catch (OrleansMessageRejectionException) when (Stopwatch.GetElapsedTime(started) + wait < Budget)
            {
                await Task.Delay(wait);
                wait = wait * 2 < LongestWait ? wait * 2 : LongestWait;
            }
        }
    }

    public static Task CallAsync(Func<Task> call) => CallAsync(async () =>
    {
        await call();
        return true;
    });
}
