using System.Buffers.Text;
using System.Text;
using Tamblor.Game.Voice;

namespace Tamblor.Load;

/// <summary>
/// One second of a voice-like sound (a 180 Hz voice with its overtones, its loudness rising and falling like
/// syllables), encoded once by the game's own encoder and sent in a loop, so frames have the size real speech has.
/// </summary>
internal sealed class VoicePackets
{
    private const int Frames = 1000 / VoiceFormat.FrameMilliseconds;
    private readonly byte[][] base64 = new byte[Frames][];
    private readonly int[] sizes = new int[Frames];

    public VoicePackets()
    {
        var encoder = new OpusVoiceEncoder();
        var frame = new short[VoiceFormat.FrameSamples];
        for (var f = 0; f < Frames; f++)
        {
            for (var i = 0; i < frame.Length; i++)
            {
                var t = (f * frame.Length + i) / (double)VoiceFormat.SampleRate;
                var syllable = 0.55 + 0.45 * Math.Sin(2 * Math.PI * 4 * t);
                var voice = Math.Sin(2 * Math.PI * 180 * t) + 0.5 * Math.Sin(2 * Math.PI * 360 * t) + 0.3 * Math.Sin(2 * Math.PI * 720 * t);
                frame[i] = (short)(5000 * syllable * voice);
            }
            var packet = encoder.Encode(frame);
            sizes[f] = packet.Length;
            base64[f] = Encoding.ASCII.GetBytes(Convert.ToBase64String(packet));
        }
    }

    public double MeanBytes => sizes.Average();

    /// <summary>A fire-and-forget SendFrame(seq, packet) record of the hub's JSON protocol, and the packet's size.</summary>
    public (byte[] Record, int OpusBytes) Record(int seq)
    {
        var packet = base64[seq % Frames];
        var record = new byte[packet.Length + 80];
        var written = 0;
        Append(record, ref written, "{\"type\":1,\"target\":\"SendFrame\",\"arguments\":["u8);
        Utf8Formatter.TryFormat(seq, record.AsSpan(written), out var length);
        written += length;
        Append(record, ref written, ",\""u8);
        Append(record, ref written, packet);
        Append(record, ref written, "\"]}\u001e"u8);
        return (record[..written], sizes[seq % Frames]);
    }

    private static void Append(Span<byte> buffer, ref int written, ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(buffer[written..]);
        written += bytes.Length;
    }
}
