using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tamblor.Desktop.Diagnostics;

/// <summary>
/// Frame timing for the --frame-stats option: how long the process took to its first drawn frame, the
/// interval between frames and the work inside each (input, game frame, drawing until the buffer swap), and
/// what the loop thread allocated once warmed up. The pause of a window at rest is no frame interval: the
/// first frame after it starts counting again.
/// </summary>
internal sealed class FrameStats
{
    private const int WarmUpFrames = 60;

    private readonly FrameTimeHistogram intervals = new();
    private readonly FrameTimeHistogram work = new();
    private long frames;
    private long drawnFrames;
    private long lastStart;
    private long frameStart;
    private long allocatedAtWarmUp;
    private long allocatedAtEnd;

    /// <summary>Frames that drew the picture; the others found it unchanged.</summary>
    public long DrawnFrames => drawnFrames;

    /// <summary>Milliseconds from process start to the end of the first frame.</summary>
    public double? FirstFrameMs { get; private set; }

    /// <param name="afterRest">The loop rested since the last frame, so the time between them is no frame interval.</param>
    public void BeginFrame(bool afterRest)
    {
        frameStart = Stopwatch.GetTimestamp();
        if (frames > WarmUpFrames && !afterRest)
        {
            intervals.Add(Stopwatch.GetElapsedTime(lastStart, frameStart).TotalMilliseconds);
        }
        lastStart = frameStart;
    }

    /// <summary>Call when the frame's drawing is submitted (or the frame drew nothing), before the swap and the wait for the next frame.</summary>
    public void EndFrameWork(bool drawn)
    {
        frames++;
        if (drawn)
        {
            drawnFrames++;
        }
        if (frames == 1)
        {
            FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        if (frames == WarmUpFrames)
        {
            allocatedAtWarmUp = GC.GetAllocatedBytesForCurrentThread();
        }
        if (frames > WarmUpFrames)
        {
            work.Add(Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds);
            allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    public string Report(int windowWidth, int windowHeight)
    {
        var steady = Math.Max(0, frames - WarmUpFrames);
        var allocated = steady > 0 ? allocatedAtEnd - allocatedAtWarmUp : 0;
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"window: {windowWidth}x{windowHeight}");
        text.AppendLine(CultureInfo.InvariantCulture, $"first frame after process start: {FirstFrameMs ?? 0:F1} ms");
        text.AppendLine(CultureInfo.InvariantCulture, $"frames: {frames}, {drawnFrames} of them drawn ({WarmUpFrames} warm-up frames not counted below)");
        text.AppendLine(Line("frame interval", intervals));
        text.AppendLine(Line("frame work", work));
        text.AppendLine(CultureInfo.InvariantCulture, $"allocated on the loop thread after warm-up: {allocated} bytes ({(steady > 0 ? allocated / (double)steady : 0):F1} per frame)");
        return text.ToString();
    }

    private static string Line(string name, FrameTimeHistogram h) => string.Create(
        CultureInfo.InvariantCulture,
        $"{name}: mean {h.MeanMs:F2} ms, p50 {h.PercentileMs(0.5):F2} ms, p99 {h.PercentileMs(0.99):F2} ms, max {h.MaxMs:F2} ms");
}
