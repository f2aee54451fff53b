namespace Tamblor.Game.Match;

/// <summary>
/// Turn events of remote seats whose turn has not begun on this device yet, kept per seat in the order received
/// until that turn begins. A seat keeps only a few: more than two turns' worth means the devices disagree anyway.
/// </summary>
public sealed class EarlyTurnEvents
{
    /// <summary>A turn sends at most seven (three rolls, two moves, a finish, the end of turn).</summary>
    public const int PerSeat = 14;

    private readonly Dictionary<int, Queue<Action>> bySeat = [];
    private int latestSeat = -1;

    public bool Holds(int seat) => bySeat.TryGetValue(seat, out var queue) && queue.Count > 0;

    public bool HoldsAny => bySeat.Values.Any(queue => queue.Count > 0);

    /// <summary>Keeps <paramref name="delivery"/> for later; false when the seat's share is used up.</summary>
    public bool Hold(int seat, Action delivery)
    {
        if (!bySeat.TryGetValue(seat, out var queue))
        {
            queue = new Queue<Action>();
            bySeat[seat] = queue;
        }
        if (queue.Count >= PerSeat)
        {
            return false;
        }
        queue.Enqueue(delivery);
        latestSeat = seat;
        return true;
    }

    /// <summary>
    /// Keeps a room notice (a departure) behind the event held last, so that it is played at the point of the
    /// stream where it came, after the turn events that came before it; false when nothing waits.
    /// </summary>
    public bool HoldBehindLatest(Action delivery)
    {
        if (!Holds(latestSeat))
        {
            return false;
        }
        bySeat[latestSeat].Enqueue(delivery);
        return true;
    }

    /// <summary>The seat's oldest held event, taken out of the queue.</summary>
    public Action? Next(int seat) => bySeat.TryGetValue(seat, out var queue) && queue.TryDequeue(out var delivery) ? delivery : null;

    public int Discard(int seat) => bySeat.Remove(seat, out var queue) ? queue.Count : 0;

    public void Clear() => bySeat.Clear();
}
