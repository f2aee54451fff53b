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

/// <summary>One remote speaker's decoder: each speaker needs his own, since Opus carries state from frame to frame.</summary>
public sealed class OpusVoiceDecoder
{
    private readonly IOpusDecoder decoder = OpusCodecFactory.CreateDecoder(VoiceFormat.SampleRate, 1);

    /// <summary>Decodes one packet into <paramref name="frame"/>; no packet conceals a lost frame from what came before.</summary>
    public void Decode(ReadOnlySpan<byte> packet, Span<short> frame) =>
        decoder.Decode(packet, frame[..VoiceFormat.FrameSamples], VoiceFormat.FrameSamples, false);
}
