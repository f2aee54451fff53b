using Concentus;
using Concentus.Enums;

namespace Tamblor.Game.Voice;

/// <summary>The microphone's encoder. One thread at a time.</summary>
public sealed class OpusVoiceEncoder
{
    private readonly IOpusEncoder encoder;
    private readonly byte[] packet = new byte[VoiceFormat.MaxFrameBytes];

    public OpusVoiceEncoder()
    {
        encoder = OpusCodecFactory.CreateEncoder(VoiceFormat.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP);
        encoder.Bitrate = VoiceFormat.Bitrate;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
        encoder.Complexity = 5;
    }

    /// <summary>One frame of <see cref="VoiceFormat.FrameSamples"/> samples as an Opus packet.</summary>
    public byte[] Encode(ReadOnlySpan<short> frame)
    {
        var length = encoder.Encode(frame[..VoiceFormat.FrameSamples], VoiceFormat.FrameSamples, packet, packet.Length);
        return packet.AsSpan(0, length).ToArray();
    }
}

/// <summary>
/// One remote speaker's decoder: each speaker needs his own, since Opus carries state from frame to frame. What
/// arrives is a peer's word only: a packet that is not one 20 ms Opus frame is concealed like a lost one.
/// </summary>
public sealed class OpusVoiceDecoder
{
    // The longest packet Opus allows: 120 ms.
    private const int MaxPacketSamples = VoiceFormat.SampleRate * 120 / 1000;
    private readonly IOpusDecoder decoder = OpusCodecFactory.CreateDecoder(VoiceFormat.SampleRate, 1);
    private readonly short[] scratch = new short[MaxPacketSamples];

    /// <summary>
    /// Decodes one packet into <paramref name="frame"/>; no packet, or one that is not a 20 ms frame, conceals the
    /// frame from what came before and answers false.
    /// </summary>
    public bool Decode(ReadOnlySpan<byte> packet, Span<short> frame)
    {
        var output = frame[..VoiceFormat.FrameSamples];
        if (!packet.IsEmpty)
        {
            try
            {
                if (decoder.Decode(packet, scratch, MaxPacketSamples, false) == VoiceFormat.FrameSamples)
                {
                    scratch.AsSpan(0, VoiceFormat.FrameSamples).CopyTo(output);
                    return true;
                }
            }
            catch (OpusException)
            {
                // Not Opus at all: concealed below, as if it never came.
            }
        }
        decoder.Decode(ReadOnlySpan<byte>.Empty, output, VoiceFormat.FrameSamples, false);
        return false;
    }
}
