namespace Tamblor.Game.Voice;

/// <summary>
/// The loudest frame of each speaker since the last report, on the 0 to 255 scale of a volume indication; the
/// audio thread writes, the engine takes a report now and then. Uid 0 is the local microphone.
/// </summary>
internal sealed class VoiceLevels
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<uint, int> peaks = new();

    public void Local(ReadOnlySpan<short> frame) => Note(0, frame);

    public void Remote(uint uid, ReadOnlySpan<short> frame) => Note(uid, frame);

    /// <summary>Each speaker heard since the last call with his level, the quiet ones left out; the count starts again.</summary>
    public IReadOnlyList<VoiceSpeakerLevel> Take()
    {
        var report = new List<VoiceSpeakerLevel>();
        foreach (var uid in peaks.Keys)
        {
            if (peaks.TryRemove(uid, out var level) && level > 0)
            {
                report.Add(new VoiceSpeakerLevel(uid, level));
            }
        }
        return report;
    }

    private void Note(uint uid, ReadOnlySpan<short> frame)
    {
        long sum = 0;
        foreach (var sample in frame)
        {
            sum += sample * sample;
        }
        var rms = Math.Sqrt((double)sum / frame.Length);
        // 255 at full scale, on a log scale from -60 dB, as people hear loudness.
        var level = rms < 1 ? 0 : (int)Math.Clamp((20 * Math.Log10(rms / short.MaxValue) + 60) / 60 * 255, 0, 255);
        peaks.AddOrUpdate(uid, level, (_, old) => Math.Max(old, level));
    }
}
