using System.Collections.Concurrent;

namespace Tamblor.Server.Storage;

/// <summary>
/// The queue in front of the store's loops, each on its own thread. An idle loop sleeps on a monitor and the
/// caller that queues work wakes it directly. A channel read from a blocked thread would wake it through a
/// thread-pool hop and then spin the thread before it sleeps, and that spinning cost more CPU than the queries.
/// </summary>
internal sealed class LoopQueue<T>
{
    private readonly ConcurrentQueue<T> items = new();
    private readonly object gate = new();
    private int sleepers;
    private bool completed;

    /// <summary>Queues an item; false once the queue is completed.</summary>
    public bool TryWrite(T item)
    {
        lock (gate)
        {
            if (completed)
            {
                return false;
            }
            items.Enqueue(item);
            if (sleepers > 0)
            {
                Monitor.Pulse(gate);
            }
            return true;
        }
    }

    public bool TryRead(out T item) => items.TryDequeue(out item!);

    /// <summary>Blocks the calling thread until there is work; false once completed and drained.</summary>
    public bool WaitForWork()
    {
        if (!items.IsEmpty)
        {
            return true;
        }
        lock (gate)
        {
            while (items.IsEmpty && !completed)
            {
                sleepers++;
                Monitor.Wait(gate);
                sleepers--;
            }
            return !items.IsEmpty;
        }
    }

    /// <summary>Takes no more work; the loops finish what is queued and stop.</summary>
    public void Complete()
    {
        lock (gate)
        {
            completed = true;
            Monitor.PulseAll(gate);
        }
    }
}
