namespace Tamblor.Load;

/// <summary>Latencies of one operation kind for one virtual player; merged into a report at the end, so no locks while running.</summary>
internal sealed class LatencyLog
{
    private readonly List<double> milliseconds = new(4096);

    public IReadOnlyList<double> Milliseconds => milliseconds;

    public void Add(double elapsedMilliseconds) => milliseconds.Add(elapsedMilliseconds);
}
