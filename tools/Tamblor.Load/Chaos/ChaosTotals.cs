/*
 * Gathers the counts and timings of a chaos run in one object that the room tasks share. A room
 * reports a sitting once its players have stopped sending and the wire has drained, then its
 * drops, reconnects and the new seating, and at the end how it closed. The writing methods take
 * one lock, so the figures of a sitting go in together. The reading methods take no lock: the
 * scenario awaits the room tasks before it builds the report from them.
 */
namespace Tamblor.Load.Chaos;

/// <summary>How a room (one sitting of four players) ended: untouched by any fault, or with players lost and its authority's node alive or dead.</summary>
internal enum SittingKind
{
    Untouched,
    AuthorityKept,
    AuthorityLost,
}

/// <summary>What the rooms of a chaos run add up to; rooms report one sitting at a time, from their own tasks.</summary>
internal sealed class ChaosTotals
{
    private readonly Lock gate = new();
    private readonly Dictionary<SittingKind, long> sittings = [];
    private readonly Dictionary<SittingKind, long> lostBetweenSurvivors = [];
    private readonly Dictionary<string, long> uncleanEndings = [];
    private readonly List<double> reconnectMs = [];
    private readonly List<double> reseatMs = [];
    private readonly List<double> flushMs = [];
    private readonly List<IReadOnlyList<double>> latencies = [];

    public long Sent { get; private set; }

    public long Received { get; private set; }

    public long Expected { get; private set; }

    public long OutOfOrder { get; private set; }

    /// <summary>Events to or from players whose node died: gone with it, counted apart.</summary>
    public long LostWithDroppedPlayers { get; private set; }

    public long Drops { get; private set; }

    public long CleanEndings { get; private set; }

    /// <summary>
    /// Walks sender and receiver pairs, so one event counts once in Sent but once per expecting
    /// mate in Expected: with four seats, 10 events from one player add 10 and 30.
    /// </summary>
    public void Sitting(SittingKind kind, IReadOnlyList<RoomsSeat> seats, IReadOnlySet<int> droppedSeats)
    {
        lock (gate)
        {
            sittings[kind] = sittings.GetValueOrDefault(kind) + 1;
            foreach (var receiver in seats)
            {
                foreach (var track in receiver.Mates)
                {
                    // With 100 sent and 97 counted, 3 are lost; a count above what was sent gives
                    // 0, so it can't cancel another pair's loss.
                    var lost = Math.Max(0, track.Sender.Sent - track.Count);
                    Expected += track.Sender.Sent;
                    Received += track.Count;
                    OutOfOrder += track.OutOfOrder;
                    // One dropped end is enough. With seat 2 dropped, 6 of the 12 pairs go here
                    // and the other 6 count as survivors.
                    if (droppedSeats.Contains(receiver.Seat) || droppedSeats.Contains(track.Sender.Seat))
                    {
                        LostWithDroppedPlayers += lost;
                    }
                    else
                    {
                        lostBetweenSurvivors[kind] = lostBetweenSurvivors.GetValueOrDefault(kind) + lost;
                    }
                }
                Sent += receiver.Sent;
                // Keeps the seat's own list, not a copy; a new sitting has new RoomsSeat objects
                // and so logs elsewhere.
                latencies.Add(receiver.Latencies.Milliseconds);
            }
        }
    }

    public void Dropped(int seats)
    {
        lock (gate)
        {
            Drops += seats;
        }
    }

    public void Reconnected(double milliseconds)
    {
        lock (gate)
        {
            reconnectMs.Add(milliseconds);
        }
    }

    /// <summary>
    /// Reported just for sittings that a fault or a cancel had ended by the time the flush was
    /// done.
    /// </summary>
    public void Flushed(double milliseconds)
    {
        lock (gate)
        {
            flushMs.Add(milliseconds);
        }
    }

    /// <summary>
    /// Measured from the earliest drop of the sitting before until all four sit in a new room, so
    /// failed tries are included.
    /// </summary>
    public void Reseated(double milliseconds)
    {
        lock (gate)
        {
            reseatMs.Add(milliseconds);
        }
    }

    /// <summary>
    /// Null means a clean ending; otherwise the text itself is the key, so the same wording adds up
    /// in one entry.
    /// </summary>
    public void Ended(string? problem)
    {
        lock (gate)
        {
            if (problem is null)
            {
                CleanEndings++;
            }
            else
            {
                uncleanEndings[problem] = uncleanEndings.GetValueOrDefault(problem) + 1;
            }
        }
    }

    public long SittingsOf(SittingKind kind) => sittings.GetValueOrDefault(kind);

    public long LostBetweenSurvivors(SittingKind kind) => lostBetweenSurvivors.GetValueOrDefault(kind);

    public IReadOnlyDictionary<string, long> UncleanEndings => uncleanEndings;

    public OperationFigures Latency(double seconds) => OperationFigures.From(latencies, seconds);

    public OperationFigures Reconnects(double seconds) => OperationFigures.From([reconnectMs], seconds);

    public OperationFigures Flushes(double seconds) => OperationFigures.From([flushMs], seconds);

    public OperationFigures Reseats(double seconds) => OperationFigures.From([reseatMs], seconds);
}
