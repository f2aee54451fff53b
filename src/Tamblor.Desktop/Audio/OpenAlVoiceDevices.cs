using Silk.NET.OpenAL;
using Tamblor.Engine;
using Tamblor.Game.Platform.Voice;

namespace Tamblor.Desktop.Audio;

/// <summary>
/// The machine's default microphone and output device for voice chat, through OpenAL Soft (Debian's libopenal1).
/// It lives with the window host rather than the game, since it is native device access; the game only sees
/// <see cref="IVoiceAudioDevices"/>. A machine without the library or without a device gets no capture or
/// silence, which the voice engine reports once.
/// </summary>
internal sealed unsafe class OpenAlVoiceDevices(Logger log) : IVoiceAudioDevices
{
    private const int CaptureSamples = 0x312;
    private const int FormatMono16 = 0x1101;

    public IVoiceCapture? OpenCapture(int sampleRate)
    {
        if (!Configured && !AudioDeviceProbe.HasInput() || Load() is not { } alc)
        {
            return null;
        }
        var open = (delegate* unmanaged[Cdecl]<byte*, uint, int, int, nint>)alc.GetProcAddress(null, "alcCaptureOpenDevice");
        if (open == null)
        {
            log.Warning("Voice: this OpenAL has no capture.");
            return null;
        }
        // Half a second of room: the voice thread reads every 20 ms, so it never fills.
        var device = open(null, (uint)sampleRate, FormatMono16, sampleRate / 2);
        return device == 0 ? null : new Capture(alc, device);
    }

    public IVoicePlayback? OpenPlayback(int sampleRate)
    {
        if (!Configured && !AudioDeviceProbe.HasOutput() || Load() is not { } alc)
        {
            return null;
        }
        var device = alc.OpenDevice(string.Empty);
        if (device == null)
        {
            return null;
        }
        var context = alc.CreateContext(device, null);
        if (context == null)
        {
            alc.CloseDevice(device);
            return null;
        }
        // Each voice thread keeps its own context current where OpenAL Soft offers it, so a channel closing on one
        // thread never takes the context from the next channel's thread.
        var setThreadContext = alc.IsExtensionPresent(null, "ALC_EXT_thread_local_context")
            ? (delegate* unmanaged[Cdecl]<Context*, byte>)alc.GetProcAddress(null, "alcSetThreadContext")
            : null;
        if (setThreadContext != null)
        {
            setThreadContext(context);
        }
        else
        {
            alc.MakeContextCurrent(context);
        }
        return new Playback(alc, AL.GetApi(), device, context, sampleRate, setThreadContext);
    }

    // Asking OpenAL for a device on a machine without one only fills the console with ALSA errors; a machine
    // whose OpenAL is configured by hand (ALSOFT_CONF, ALSOFT_DRIVERS) gets what it asked for.
    private static bool Configured =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_CONF")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSOFT_DRIVERS"));

    private ALContext? Load()
    {
        try
        {
            return ALContext.GetApi();
        }
        catch (FileNotFoundException ex)
        {
            log.Warning($"Voice: OpenAL is not installed ({ex.Message}).");
            return null;
        }
    }

    private sealed class Capture : IVoiceCapture
    {
        private readonly delegate* unmanaged[Cdecl]<nint, int, int, int*, void> getInteger;
        private readonly delegate* unmanaged[Cdecl]<nint, short*, int, void> samples;
        private readonly delegate* unmanaged[Cdecl]<nint, void> stop;
        private readonly delegate* unmanaged[Cdecl]<nint, byte> close;
        private readonly nint device;

        public Capture(ALContext alc, nint device)
        {
            this.device = device;
            getInteger = (delegate* unmanaged[Cdecl]<nint, int, int, int*, void>)alc.GetProcAddress(null, "alcGetIntegerv");
            samples = (delegate* unmanaged[Cdecl]<nint, short*, int, void>)alc.GetProcAddress(null, "alcCaptureSamples");
            stop = (delegate* unmanaged[Cdecl]<nint, void>)alc.GetProcAddress(null, "alcCaptureStop");
            close = (delegate* unmanaged[Cdecl]<nint, byte>)alc.GetProcAddress(null, "alcCaptureCloseDevice");
            var start = (delegate* unmanaged[Cdecl]<nint, void>)alc.GetProcAddress(null, "alcCaptureStart");
            start(device);
        }

        public int Read(Span<short> buffer)
        {
            int available;
            getInteger(device, CaptureSamples, 1, &available);
            var count = Math.Min(available, buffer.Length);
            if (count > 0)
            {
                fixed (short* target = buffer)
                {
                    samples(device, target, count);
                }
            }
            return count;
        }

        public void Dispose()
        {
            stop(device);
            close(device);
        }
    }

    private sealed class Playback : IVoicePlayback
    {
        private readonly ALContext alc;
        private readonly AL al;
        private readonly Device* device;
        private readonly Context* context;
        private readonly int sampleRate;
        private readonly uint source;
        private readonly Stack<uint> free = new();
        private int queuedSamples;
        private readonly Queue<int> queuedLengths = new();
        private readonly delegate* unmanaged[Cdecl]<Context*, byte> setThreadContext;

        public Playback(ALContext alc, AL al, Device* device, Context* context, int sampleRate, delegate* unmanaged[Cdecl]<Context*, byte> setThreadContext)
        {
            this.setThreadContext = setThreadContext;
            this.alc = alc;
            this.al = al;
            this.device = device;
            this.context = context;
            this.sampleRate = sampleRate;
            source = al.GenSource();
        }

        public int Queued
        {
            get
            {
                Reclaim();
                return queuedSamples;
            }
        }

        public void Write(ReadOnlySpan<short> samples)
        {
            Reclaim();
            var buffer = free.Count > 0 ? free.Pop() : al.GenBuffer();
            fixed (short* data = samples)
            {
                al.BufferData(buffer, BufferFormat.Mono16, data, samples.Length * sizeof(short), sampleRate);
            }
            al.SourceQueueBuffers(source, 1, &buffer);
            queuedSamples += samples.Length;
            queuedLengths.Enqueue(samples.Length);
            al.GetSourceProperty(source, GetSourceInteger.SourceState, out var state);
            if (state != (int)SourceState.Playing)
            {
                // Starved (or never started): play again from what is queued now.
                al.SourcePlay(source);
            }
        }

        public void Dispose()
        {
            al.SourceStop(source);
            Reclaim();
            al.DeleteSource(source);
            while (free.Count > 0)
            {
                al.DeleteBuffer(free.Pop());
            }
            if (setThreadContext != null)
            {
                setThreadContext(null);
            }
            else if (alc.GetCurrentContext() == context)
            {
                alc.MakeContextCurrent(null);
            }
            alc.DestroyContext(context);
            alc.CloseDevice(device);
        }

        private void Reclaim()
        {
            al.GetSourceProperty(source, GetSourceInteger.BuffersProcessed, out var processed);
            for (var i = 0; i < processed; i++)
            {
                uint buffer;
                al.SourceUnqueueBuffers(source, 1, &buffer);
                free.Push(buffer);
                queuedSamples -= queuedLengths.Dequeue();
            }
        }
    }
}
