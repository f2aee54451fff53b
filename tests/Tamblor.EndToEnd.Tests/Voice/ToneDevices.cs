using System.Diagnostics;
using Tamblor.Game.Platform.Voice;
using Tamblor.Game.Voice;

namespace Tamblor.EndToEnd.Tests.Voice;

/// <summary>
/// A device's microphone that speaks one steady tone in real time, and a loudspeaker that keeps everything it is
/// given, so a test can tell by pitch whom a player heard.
/// </summary>
public sealed class ToneDevices(double frequency) : IVoiceAudioDevices
{
    public Recorder Speaker { get; } = new();

    public int CapturesOpened { get; private set; }

    public IVoiceCapture? OpenCapture(int sampleRate)
    {
        CapturesOpened++;
        return new Tone(frequency, sampleRate);
    }

    public IVoicePlayback? OpenPlayback(int sampleRate) => Speaker;

    private sealed class Tone(double frequency, int sampleRate) : IVoiceCapture
    {
        private readonly long start = Stopwatch.GetTimestamp();
        private long produced;

        public int Read(Span<short> samples)
        {
            var due = (long)(Stopwatch.GetElapsedTime(start).TotalSeconds * sampleRate);
            var count = (int)Math.Min(due - produced, samples.Length);
            for (var i = 0; i < count; i++)
            {
                samples[i] = (short)(6000 * Math.Sin(2 * Math.PI * frequency * (produced + i) / sampleRate));
            }
            produced += count;
            return count;
        }

        public void Dispose()
        {
        }
    }

    /// <summary>Plays at once: everything written is kept, in order.</summary>
    public sealed class Recorder : IVoicePlayback
    {
        private readonly List<short> samples = [];

        public int Queued => 0;

        public int Count
        {
            get
            {
                lock (samples)
                {
                    return samples.Count;
                }
            }
        }

        public void Write(ReadOnlySpan<short> frame)
        {
            lock (samples)
            {
                samples.AddRange(frame);
            }
        }

        /// <summary>The samples written since sample <paramref name="from"/>.</summary>
        public short[] Since(int from)
        {
            lock (samples)
            {
                return samples.Skip(from).ToArray();
            }
        }

        public void Dispose()
        {
        }
    }

    public static int SamplesIn(double seconds) => (int)(seconds * VoiceFormat.SampleRate);
}
