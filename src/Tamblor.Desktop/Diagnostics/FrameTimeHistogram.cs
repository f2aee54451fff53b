namespace Tamblor.Desktop.Diagnostics;

/// <summary>Frame durations in fixed 0.05 ms buckets, so recording never allocates and percentiles stay exact to a bucket.</summary>
internal sealed class FrameTimeHistogram
{
    private const double BucketMs = 0.05;
    private readonly long[] buckets = new long[4000];
    private long overflow;
    private double sumMs;
    private double maxMs;

    public long Count { get; private set; }

    public double MeanMs => Count == 0 ? 0 : sumMs / Count;

    public double MaxMs => maxMs;

    public void Add(double ms)
    {
        Count++;
        sumMs += ms;
        maxMs = Math.Max(maxMs, ms);
        var bucket = (long)(ms / BucketMs);
        if (bucket < buckets.Length)
        {
            buckets[bucket]++;
        }
        else
        {
            overflow++;
        }
    }

    /// <summary>The upper edge of the bucket holding the <paramref name="fraction"/> quantile.</summary>
    public double PercentileMs(double fraction)
    {
        if (Count == 0)
        {
            return 0;
        }
        var rank = (long)Math.Ceiling(fraction * Count);
        long seen = 0;
        for (var i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            if (seen >= rank)
            {
                return (i + 1) * BucketMs;
            }
        }
        return maxMs;
    }
}
