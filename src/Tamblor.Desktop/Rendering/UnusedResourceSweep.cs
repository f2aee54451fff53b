namespace Tamblor.Desktop.Rendering;

/// <summary>
/// GPU resources kept per engine id with the frame each was last used in; every few seconds those not drawn for
/// a while are released, so what the game dropped does not pile up.
/// </summary>
internal sealed class UnusedResourceSweep<TEntry>(Func<TEntry, long> lastUsed, Action<TEntry> release)
    where TEntry : struct
{
    private const int SweepEveryFrames = 600;
    private const int ReleaseAfterFrames = 1800;

    private readonly List<int> stale = [];

    public Dictionary<int, TEntry> Entries { get; } = [];

    /// <summary>The number of drawn frames so far; entries record it when used.</summary>
    public long Frame { get; private set; }

    /// <summary>Call once per drawn frame.</summary>
    public void NextFrame()
    {
        Frame++;
        if (Frame % SweepEveryFrames != 0)
        {
            return;
        }
        foreach (var (id, entry) in Entries)
        {
            if (Frame - lastUsed(entry) > ReleaseAfterFrames)
            {
                stale.Add(id);
            }
        }
        foreach (var id in stale)
        {
            release(Entries[id]);
            Entries.Remove(id);
        }
        stale.Clear();
    }

    public void ReleaseAll()
    {
        foreach (var entry in Entries.Values)
        {
            release(entry);
        }
        Entries.Clear();
    }
}
