using System.Collections.Concurrent;
using System.Diagnostics;
using Tamblor.Game.Platform.Voice;
using Tamblor.Protocol.Voice;

namespace Tamblor.Game.Voice;

/// <summary>
/// The audio side of a channel, on a thread of its own every 20 ms: the microphone's new samples are cut into
/// frames, encoded and sent; frames received meanwhile go into each speaker's jitter buffer; one frame of each
/// speaker is decoded, mixed at the playback volume and queued on the loudspeaker. The game loop only sets the
/// switches (capture on, volume) and reads the counters.
/// </summary>
internal sealed class VoicePipeline : IDisposable
{
    /// <summary>More than this much already queued on the loudspeaker and a frame is dropped, so the delay cannot grow.</summary>
    private const int MaxQueuedSamples = VoiceFormat.FrameSamples * 5;
    private static readonly long TickTicks = Stopwatch.Frequency * VoiceFormat.FrameMilliseconds / 1000;

    private readonly IVoiceAudioDevices? devices;
    private readonly Func<int, byte[], Task> send;
    private readonly Action<VoiceWarning> warn;
    private readonly ConcurrentQueue<VoiceFrame> inbound = new();
    private readonly ConcurrentQueue<uint> departed = new();
    private readonly Dictionary<uint, Speaker> speakers = [];
    private readonly short[] captured = new short[VoiceFormat.FrameSamples * 8];
    private readonly int[] mix = new int[VoiceFormat.FrameSamples];
    private readonly short[] output = new short[VoiceFormat.FrameSamples];
    private readonly short[] decoded = new short[VoiceFormat.FrameSamples];
    private readonly OpusVoiceEncoder encoder = new();
    private readonly Thread thread;
    private readonly VoiceLevels levels = new();
    private volatile bool captureOn;
    private volatile int volume = 100;
    private volatile bool stopping;
    private IVoiceCapture? capture;
    private IVoicePlayback? playback;
    private bool captureTried;
    private bool playbackTried;
    private int capturedCount;
    private int seq;
    private long sentFrames;
    private long sentBytes;
    private long receivedFrames;
    private long receivedBytes;

    public VoicePipeline(IVoiceAudioDevices? devices, Func<int, byte[], Task> send, Action<VoiceWarning> warn)
    {
        this.devices = devices;
        this.send = send;
        this.warn = warn;
        thread = new Thread(Run) { IsBackground = true, Name = "Voice", Priority = ThreadPriority.AboveNormal };
    }

    public bool CaptureOn
    {
        get => captureOn;
        set => captureOn = value;
    }

    /// <summary>Playback volume of the remote voices, 0 to 100.</summary>
    public int Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0, 100);
    }

    public long SentFrames => Interlocked.Read(ref sentFrames);

    public long SentBytes => Interlocked.Read(ref sentBytes);

    public long ReceivedFrames => Interlocked.Read(ref receivedFrames);

    public long ReceivedBytes => Interlocked.Read(ref receivedBytes);

    public VoiceLevels Levels => levels;

    public void Start() => thread.Start();

    /// <summary>From the connection's thread: a remote frame for its speaker's jitter buffer.</summary>
    public void Receive(VoiceFrame frame)
    {
        Interlocked.Increment(ref receivedFrames);
        Interlocked.Add(ref receivedBytes, frame.Opus.Length);
        inbound.Enqueue(frame);
    }

    /// <summary>A speaker gone from the channel: his buffer goes.</summary>
    public void Forget(uint uid) => departed.Enqueue(uid);

    /// <summary>Stops the audio thread without waiting for it; it closes the devices itself after its current tick.</summary>
    public void Dispose() => stopping = true;

    private void Run()
    {
        var due = Stopwatch.GetTimestamp();
        while (!stopping)
        {
            Tick();
            due += TickTicks;
            var wait = due - Stopwatch.GetTimestamp();
            if (wait < -5 * TickTicks)
            {
                // Far behind (the machine stalled): start the pace again rather than rush through old ticks.
                due = Stopwatch.GetTimestamp();
            }
            else if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
            }
        }
        // The devices are used on this thread only, from opening to closing.
        capture?.Dispose();
        playback?.Dispose();
    }

    private void Tick()
    {
        Capture();
        while (departed.TryDequeue(out var uid))
        {
            speakers.Remove(uid);
        }
        while (inbound.TryDequeue(out var frame))
        {
            if (!speakers.TryGetValue(frame.Uid, out var speaker))
            {
                speaker = new Speaker();
                speakers[frame.Uid] = speaker;
            }
            speaker.Buffer.Push(frame.Seq, frame.Opus);
        }
        Play();
    }

    private void Capture()
    {
        if (!captureOn)
        {
            if (capture is not null)
            {
                // The device goes too, so the machine shows the microphone as not in use.
                capture.Dispose();
                capture = null;
                captureTried = false;
                capturedCount = 0;
            }
            return;
        }
        if (capture is null)
        {
            if (captureTried)
            {
                return;
            }
            captureTried = true;
            capture = devices?.OpenCapture(VoiceFormat.SampleRate);
            if (capture is null)
            {
                warn(VoiceWarning.NoCaptureDevice);
                return;
            }
        }
        capturedCount += capture.Read(captured.AsSpan(capturedCount));
        var used = 0;
        while (capturedCount - used >= VoiceFormat.FrameSamples)
        {
            var packet = encoder.Encode(captured.AsSpan(used, VoiceFormat.FrameSamples));
            levels.Local(captured.AsSpan(used, VoiceFormat.FrameSamples));
            used += VoiceFormat.FrameSamples;
            Interlocked.Increment(ref sentFrames);
            Interlocked.Add(ref sentBytes, packet.Length);
            _ = send(seq++, packet);
        }
        captured.AsSpan(used, capturedCount - used).CopyTo(captured);
        capturedCount -= used;
    }

    private void Play()
    {
        Array.Clear(mix);
        var gain = volume;
        foreach (var (uid, speaker) in speakers)
        {
            if (!speaker.Buffer.TryPop(out var packet))
            {
                continue;
            }
            speaker.Decoder.Decode(packet, decoded);
            levels.Remote(uid, decoded);
            for (var i = 0; i < mix.Length; i++)
            {
                mix[i] += decoded[i];
            }
        }
        for (var i = 0; i < mix.Length; i++)
        {
            output[i] = (short)Math.Clamp(mix[i] * gain / 100, short.MinValue, short.MaxValue);
        }
        if (playback is null)
        {
            if (playbackTried)
            {
                return;
            }
            playbackTried = true;
            playback = devices?.OpenPlayback(VoiceFormat.SampleRate);
            if (playback is null)
            {
                warn(VoiceWarning.NoPlaybackDevice);
                return;
            }
        }
        if (playback.Queued <= MaxQueuedSamples)
        {
            playback.Write(output);
        }
    }

    private sealed class Speaker
    {
        public JitterBuffer Buffer { get; } = new();

        public OpusVoiceDecoder Decoder { get; } = new();
    }
}
