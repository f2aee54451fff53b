namespace Tamblor.Server.Wheel;

/// <summary>The sector draw: a number r from 1 to the total weight minus one, and the first sector whose running sum of weights reaches it.</summary>
internal static class WheelDraw
{
    /// <param name="next">A uniform integer from its first argument up to, not including, its second.</param>
    public static int Pick(IReadOnlyList<int> weights, Func<int, int, int> next)
    {
        var total = 0;
        foreach (var weight in weights)
        {
            total += weight;
        }
        // The total itself is never drawn, so the last sector wins one chance less than its weight; a total of 1 draws 1.
        var r = total > 1 ? next(1, total) : 1;
        var sum = 0;
        for (var i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (sum >= r)
            {
                return i;
            }
        }
        return 0;
    }
}
