using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tamblor.Game.Voice;
using Tamblor.Load.Wire;
using Tamblor.Protocol.Voice;

namespace Tamblor.Load;

/// <summary>
/// One player of the voice scenario: a rooms-hub connection that makes him a member of the room, a voice-hub
/// connection in the room's channel, what he sent (the moment each frame was complete), and, when his room is
/// measured, a jitter buffer and a decoder per room mate whose play-out gives the mouth-to-ear time.
/// </summary>
internal sealed class VoiceSeat(int index, bool measured)
{
    private static readonly byte[] FrameReceived = Encoding.UTF8.GetBytes(nameof(IVoiceClient.FrameReceived));
    private static readonly byte[] FrameRefused = Encoding.UTF8.GetBytes(nameof(IVoiceClient.FrameRefused));
    private const int SentRing = 1024;
    private static readonly long FrameTicks = Stopwatch.Frequency * VoiceFormat.FrameMilliseconds / 1000;
    private readonly long[] completedAt = new long[SentRing];
    private readonly Lock gate = new();
    private readonly Dictionary<uint, Listened> mates = [];
    private readonly short[] decoded = new short[VoiceFormat.FrameSamples];

    public int Index { get; } = index;

    public int Room => Index / VoiceOptions.SeatsPerRoom;

    public bool Measured { get; } = measured;

    public string AccountId { get; set; } = "";

    public string Ticket { get; set; } = "";

    public uint Uid { get; set; }

    public HubWireConnection? Rooms { get; set; }

    public HubWireConnection? Voice { get; set; }

    public long Sent { get; private set; }

    public long SentOpusBytes { get; private set; }

    public long Received { get; private set; }

    public long ReceivedOpusBytes { get; private set; }

    public long MeasureFrom { get; set; } = long.MaxValue;

    public LatencyLog MouthToEar { get; } = new();

    /// <summary>From the moment a frame was complete at its speaker to its arrival here: the server's relay and the network.</summary>
    public LatencyLog Relay { get; } = new();

    /// <summary>Room mates by the uid the channel gave them; their send times are read from their own seats.</summary>
    public void Expect(IEnumerable<VoiceSeat> roomMates)
    {
        foreach (var mate in roomMates)
        {
            mates[mate.Uid] = new Listened(mate);
        }
    }

    /// <summary>Sends the frame numbered <paramref name="seq"/>, complete at <paramref name="completed"/> (its first sample 20 ms before).</summary>
    public async ValueTask SendAsync(int seq, VoicePackets packets, long completed, CancellationToken cancellationToken)
    {
        completedAt[seq % SentRing] = completed;
        var (record, opusBytes) = packets.Record(seq);
        await Voice!.SendAsync(record, cancellationToken);
        Sent++;
        SentOpusBytes += opusBytes;
    }

    /// <summary>What the voice hub sends: frames go into the speaker's jitter buffer (measured rooms) or are counted.</summary>
    public void Receive(ReadOnlySpan<byte> target, ReadOnlySpan<byte> arguments, long receivedAt, Action<string> refused, Action<string> error)
    {
        if (target.SequenceEqual(FrameRefused))
        {
            refused(Encoding.UTF8.GetString(arguments));
            return;
        }
        if (!target.SequenceEqual(FrameReceived))
        {
            return;
        }
        // arguments: [{"uid":2,"seq":7,"opus":"<base64>"}]
        var reader = new Utf8JsonReader(arguments);
        uint uid = 0;
        var seq = -1;
        byte[]? opus = null;
        reader.Read();
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("uid"u8))
            {
                reader.Read();
                uid = reader.GetUInt32();
            }
            else if (reader.ValueTextEquals("seq"u8))
            {
                reader.Read();
                seq = reader.GetInt32();
            }
            else if (reader.ValueTextEquals("opus"u8))
            {
                reader.Read();
                opus = reader.GetBytesFromBase64();
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        lock (gate)
        {
            if (opus is null || !mates.TryGetValue(uid, out var mate))
            {
                error("a frame arrived from a speaker outside the room");
                return;
            }
            Received++;
            ReceivedOpusBytes += opus.Length;
            if (Measured)
            {
                mate.Buffer.Push(seq, opus);
                var completed = mate.Speaker.completedAt[seq % SentRing];
                if (completed >= MeasureFrom)
                {
                    Relay.Add(Stopwatch.GetElapsedTime(completed, receivedAt).TotalMilliseconds);
                }
            }
        }
    }

    /// <summary>One 20 ms play-out of a measured listener: each mate's next frame, decoded, timed from his mouth.</summary>
    public void PlayOut()
    {
        lock (gate)
        {
            foreach (var mate in mates.Values)
            {
                if (!mate.Buffer.TryPop(out var packet))
                {
                    continue;
                }
                mate.Decoder.Decode(packet, decoded);
                var spoken = mate.Speaker.completedAt[mate.Buffer.LastPlayed % SentRing] - FrameTicks;
                if (packet is not null && spoken >= MeasureFrom)
                {
                    MouthToEar.Add(Stopwatch.GetElapsedTime(spoken).TotalMilliseconds);
                }
            }
        }
    }

    private sealed class Listened(VoiceSeat speaker)
    {
        public VoiceSeat Speaker { get; } = speaker;

        public JitterBuffer Buffer { get; } = new();

        public OpusVoiceDecoder Decoder { get; } = new();
    }
}
