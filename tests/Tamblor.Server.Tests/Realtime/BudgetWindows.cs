using System.Diagnostics;

namespace Tamblor.Server.Tests.Realtime;

/// <summary>
/// How many of an account's one-second budget windows a burst may have met. A window starts with the first send
/// after the last one ended, so a burst handled within a second meets exactly one; one that a busy machine
/// stretched over longer may meet the next, which allows the budget again.
/// </summary>
public static class BudgetWindows
{
    /// <summary>Runs the burst, which must end when the server has handled every send, and returns the windows it may have met.</summary>
    public static async Task<int> MetAsync(Func<Task> burst)
    {
        var started = Stopwatch.GetTimestamp();
        await burst();
        return 1 + (int)Stopwatch.GetElapsedTime(started).TotalSeconds;
    }

    /// <summary>The most sends of a burst of <paramref name="sent"/> that a budget of <paramref name="budget"/> a window lets through.</summary>
    public static int MostAllowed(int budget, int windows, int sent) => Math.Min(sent, budget * windows);
}
