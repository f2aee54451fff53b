using System.Buffers.Text;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tamblor.Protocol.Realtime;

namespace Tamblor.Load;

/// <summary>
/// One seat of the rooms scenario: its connection, what it sent, and per room mate what it received and in which
/// order. Received events are read in place from the connection's buffer; the other three seats' account ids are
/// matched as UTF-8, so receiving allocates nothing.
/// </summary>
internal sealed class RoomsSeat(int index)
{
    private static readonly byte[] EventReceived = Encoding.UTF8.GetBytes(nameof(IRoomsClient.EventReceived));
    private static readonly byte[] EventRefused = Encoding.UTF8.GetBytes(nameof(IRoomsClient.EventRefused));
    private SenderTrack[] mates = [];

    public int Index { get; } = index;

    public int Room => Index / RoomsOptions.SeatsPerRoom;

    public int Seat => Index % RoomsOptions.SeatsPerRoom;

    /// <summary>Which of the run's servers this seat uses.</summary>
    public int Node { get; init; }

    public string AccountId { get; set; } = "";

    public string Ticket { get; set; } = "";

    public IRoomsSeatClient? Connection { get; set; }

    public long Sent { get; set; }

    /// <summary>Events sent at or after <see cref="MeasureFrom"/>.</summary>
    public long SentMeasured { get; set; }

    public long MeasureFrom { get; set; } = long.MaxValue;

    public LatencyLog Latencies { get; } = new();

    /// <summary>The other seats of the room, whose events this one expects.</summary>
    public void Expect(IEnumerable<RoomsSeat> roomMates) =>
        mates = roomMates.Select(mate => new SenderTrack(mate, Encoding.UTF8.GetBytes(mate.AccountId))).ToArray();

    public IReadOnlyList<SenderTrack> Mates => mates;

    /// <summary>Sends one event stamped with the moment of sending, and counts it once the socket has taken it.</summary>
    public async ValueTask SendStampedAsync(int code, CancellationToken cancellationToken)
    {
        var now = Stopwatch.GetTimestamp();
        await Connection!.SendStampedAsync(code, now, cancellationToken);
        Sent++;
        if (now >= MeasureFrom)
        {
            SentMeasured++;
        }
    }

    /// <summary>What the server sends this seat. One connection's records arrive one at a time, so no locks here.</summary>
    public void Receive(ReadOnlySpan<byte> target, ReadOnlySpan<byte> arguments, long receivedAt, Action<string> refused, Action<string> error)
    {
        if (target.SequenceEqual(EventReceived))
        {
            ReceiveEvent(arguments, receivedAt, error);
        }
        else if (target.SequenceEqual(EventRefused))
        {
            refused(Encoding.UTF8.GetString(arguments));
        }
    }

    // arguments: [{"code":51,"sender":"...","seq":7,"content":"<send timestamp>"}]
    private void ReceiveEvent(ReadOnlySpan<byte> arguments, long receivedAt, Action<string> error)
    {
        var reader = new Utf8JsonReader(arguments);
        SenderTrack? track = null;
        long seq = 0, sentAt = 0;
        reader.Read();
        reader.Read();
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            if (reader.ValueTextEquals("sender"u8))
            {
                reader.Read();
                track = Find(ref reader);
            }
            else if (reader.ValueTextEquals("seq"u8))
            {
                reader.Read();
                seq = reader.GetInt64();
            }
            else if (reader.ValueTextEquals("content"u8))
            {
                reader.Read();
                if (reader.TokenType != JsonTokenType.String || !Utf8Parser.TryParse(reader.ValueSpan, out sentAt, out _))
                {
                    error("an event arrived without its send time");
                    return;
                }
            }
            else
            {
                reader.Read();
                reader.Skip();
            }
        }
        if (track is null)
        {
            error("an event arrived from a sender outside the room");
            return;
        }
        Arrived(track, seq, sentAt, receivedAt);
    }

    /// <summary>An event as the standard client library hands it over.</summary>
    public void ReceiveEvent(RoomEvent roomEvent, long receivedAt, Action<string> error)
    {
        var track = Array.Find(mates, mate => mate.Sender.AccountId == roomEvent.Sender);
        if (track is null)
        {
            error("an event arrived from a sender outside the room");
            return;
        }
        if (!roomEvent.Content.IsText || !long.TryParse(roomEvent.Content.Text, NumberStyles.None, CultureInfo.InvariantCulture, out var sentAt))
        {
            error("an event arrived without its send time");
            return;
        }
        Arrived(track, roomEvent.Seq, sentAt, receivedAt);
    }

    private void Arrived(SenderTrack track, long seq, long sentAt, long receivedAt)
    {
        track.Arrived(seq);
        if (sentAt >= MeasureFrom)
        {
            Latencies.Add(Stopwatch.GetElapsedTime(sentAt, receivedAt).TotalMilliseconds);
        }
    }

    private SenderTrack? Find(ref Utf8JsonReader reader)
    {
        foreach (var mate in mates)
        {
            if (reader.ValueTextEquals(mate.Utf8AccountId))
            {
                return mate;
            }
        }
        return null;
    }

    /// <summary>What arrived from one room mate: how many, and how many came at or below a sequence already seen.</summary>
    internal sealed class SenderTrack(RoomsSeat sender, byte[] utf8AccountId)
    {
        public RoomsSeat Sender { get; } = sender;

        public byte[] Utf8AccountId { get; } = utf8AccountId;

        public long Count { get; private set; }

        public long LastSeq { get; private set; }

        public long OutOfOrder { get; private set; }

        public void Arrived(long seq)
        {
            Count++;
            if (seq <= LastSeq)
            {
                OutOfOrder++;
            }
            LastSeq = Math.Max(LastSeq, seq);
        }
    }
}
