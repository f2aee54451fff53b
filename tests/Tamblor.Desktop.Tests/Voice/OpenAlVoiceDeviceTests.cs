using System.Runtime.InteropServices;
using Tamblor.Desktop.Audio;
using Tamblor.Engine;
using Tamblor.Game.Voice;

namespace Tamblor.Desktop.Tests.Voice;

/// <summary>
/// The voice loudspeaker through the real OpenAL Soft, with its output sent to a wave file (the test machine has no
/// sound card): what the voice engine queues is what the device plays, in order, and closing it is clean.
/// </summary>
public sealed partial class OpenAlVoiceDeviceTests
{
    [Fact]
    public void Frames_written_to_the_loudspeaker_are_played_in_order_and_the_device_closes()
    {
        var folder = Directory.CreateTempSubdirectory("tamblor-openal-").FullName;
        var wave = Path.Combine(folder, "out.wav");
        var config = Path.Combine(folder, "alsoft.conf");
        File.WriteAllText(config, $"[general]\ndrivers = wave\n[wave]\nfile = {wave}\n");
        SetEnvironment("ALSOFT_CONF", config);
        var devices = new OpenAlVoiceDevices(new Logger("test"));

        using (var playback = devices.OpenPlayback(VoiceFormat.SampleRate))
        {
            Assert.NotNull(playback);
            var frame = new short[VoiceFormat.FrameSamples];
            for (var i = 0; i < 25; i++)
            {
                Array.Fill(frame, (short)(1000 + i));
                while (playback.Queued > 3 * VoiceFormat.FrameSamples)
                {
                    Thread.Sleep(5);
                }
                playback.Write(frame);
            }
            Assert.InRange(playback.Queued, 0, 4 * VoiceFormat.FrameSamples);
            Thread.Sleep(200);
        }

        // A mono source plays at a little over half its level on each side of a stereo device.
        var played = WaveLevels(File.ReadAllBytes(wave)).Where(level => level > 400).ToArray();
        Assert.True(played.Length > 20 * VoiceFormat.FrameSamples / 2, $"Only {played.Length} samples reached the device.");
        Assert.True(played.Zip(played.Skip(1)).All(pair => pair.Second >= pair.First - 0.01), "The frames did not play in the order written.");
        Assert.True(played[^1] > played[0], "The last frames written did not play.");
    }

    // The wave backend writes 32-bit float stereo at the device's own rate; the left channel's levels, on the
    // 16-bit scale the frames were written in, are what matter here.
    private static double[] WaveLevels(byte[] file)
    {
        var data = file.AsSpan(file.AsSpan().IndexOf("data"u8) + 8);
        var floats = MemoryMarshal.Cast<byte, float>(data[..(data.Length / 8 * 8)]);
        var left = new double[floats.Length / 2];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = floats[2 * i] * 32768.0;
        }
        return left;
    }

    // OpenAL reads its configuration from the process's own environment, which .NET's setter does not change.
    private static void SetEnvironment(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        Assert.Equal(0, setenv(name, value, 1));
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
