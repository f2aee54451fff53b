/*
 * Runs the encoder and decoder together on a steady tone, then feeds the decoder random bytes.
 * Decode reports a packet it cannot use by returning false, so a bad packet does not end the
 * stream with an exception.
 */
using Tamblor.Game.Voice;

namespace Tamblor.Game.Tests.Voice;

/// <summary>The voice codec: a tone goes through at its level, and whatever a peer sends decodes into one safe frame.</summary>
public sealed class OpusVoiceCodecTests
{
    [Fact]
    public void A_tone_comes_back_at_about_its_level_after_a_few_frames()
    {
        var encoder = new OpusVoiceEncoder();
        var decoder = new OpusVoiceDecoder();
        var frame = new short[VoiceFormat.FrameSamples];
        var decoded = new short[VoiceFormat.FrameSamples];
        for (var f = 0; f < 10; f++)
        {
            for (var i = 0; i < frame.Length; i++)
            {
                // The sample index runs on across frames, so the sine has no jump at frame
                // borders.
                frame[i] = (short)(8000 * Math.Sin(2 * Math.PI * 500 * (f * frame.Length + i) / VoiceFormat.SampleRate));
            }
            var packet = encoder.Encode(frame);
            Assert.InRange(packet.Length, 1, VoiceFormat.MaxFrameBytes);
            Assert.True(decoder.Decode(packet, decoded));
        }

        // Levels are compared, not samples, because a lossy codec changes and delays the waveform.
        // A sine of peak 8000 has an RMS near 5657.
        Assert.InRange(Rms(decoded), 0.7 * Rms(frame), 1.3 * Rms(frame));
    }

    [Fact]
    public void Garbage_and_frames_of_another_length_from_a_peer_are_concealed_never_thrown()
    {
        // The fixed seed repeats the same packets on each run.
        var random = new Random(7);
        var decoder = new OpusVoiceDecoder();
        var decoded = new short[VoiceFormat.FrameSamples];
        var concealed = 0;
        for (var i = 0; i < 3000; i++)
        {
            var packet = new byte[random.Next(1, 512)];
            random.NextBytes(packet);
            if (!decoder.Decode(packet, decoded))
            {
                concealed++;
            }
        }
        Assert.InRange(concealed, 1, 3000);
    }

    private static double Rms(short[] samples) => Math.Sqrt(samples.Average(s => (double)s * s));
}
