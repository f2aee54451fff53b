using System.Globalization;

namespace Tamblor.Load;

/// <summary>
/// Finds the local process listening on the server's port (Linux /proc) and reads its CPU time and resident
/// memory, so a run reports what it cost the server. Elsewhere, or without access, it reports nothing.
/// </summary>
internal sealed class ServerProcessProbe
{
    private const double ClockTicksPerSecond = 100;
    private readonly int pid;
    private long peakResidentKb;

    private ServerProcessProbe(int pid) => this.pid = pid;

    public int Pid => pid;

    public long PeakResidentKb => peakResidentKb;

    /// <summary>Samples the probe four times a second until cancelled, and once more then.</summary>
    public static async Task SampleAsync(ServerProcessProbe? probe, CancellationToken cancellationToken)
    {
        if (probe is null)
        {
            return;
        }
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(250));
        try
        {
            do
            {
                probe.Sample();
            }
            while (await timer.WaitForNextTickAsync(cancellationToken));
        }
        catch (OperationCanceledException)
        {
            probe.Sample();
        }
    }

    public static ServerProcessProbe? Find(int port)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        var inodes = ListeningInodes("/proc/net/tcp", port).Concat(ListeningInodes("/proc/net/tcp6", port)).ToHashSet();
        if (inodes.Count == 0)
        {
            return null;
        }
        foreach (var folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), NumberStyles.None, CultureInfo.InvariantCulture, out var candidate))
            {
                continue;
            }
            try
            {
                foreach (var fd in Directory.EnumerateFileSystemEntries(Path.Combine(folder, "fd")))
                {
                    var target = new FileInfo(fd).LinkTarget;
                    if (target is not null && target.StartsWith("socket:[", StringComparison.Ordinal) && inodes.Contains(target[8..^1]))
                    {
                        return new ServerProcessProbe(candidate);
                    }
                }
            }
            catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
            {
                // Processes of other users, or ones that ended meanwhile, cannot be the server we can measure.
                continue;
            }
        }
        return null;
    }

    /// <summary>User plus system CPU seconds the process has used so far.</summary>
    public double CpuSeconds()
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / ClockTicksPerSecond;
    }

    /// <summary>Reads the resident set now and keeps the largest seen; called from one sampling loop.</summary>
    public void Sample()
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                peakResidentKb = Math.Max(peakResidentKb, long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture));
                return;
            }
        }
    }

    private static IEnumerable<string> ListeningInodes(string table, int port)
    {
        if (!File.Exists(table))
        {
            yield break;
        }
        var portHex = port.ToString("X4", CultureInfo.InvariantCulture);
        foreach (var line in File.ReadLines(table).Skip(1))
        {
            var columns = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // local address is ADDR:PORT in hex; state 0A is LISTEN; column 9 is the socket inode.
            if (columns.Length > 9 && columns[1].EndsWith(":" + portHex, StringComparison.Ordinal) && columns[3] == "0A")
            {
                yield return columns[9];
            }
        }
    }
}
