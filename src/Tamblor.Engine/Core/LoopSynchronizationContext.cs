using System.Collections.Concurrent;

namespace Tamblor.Engine;

/// <summary>
/// Posts continuations from any thread back onto one game instance's loop, where they run at the start of the
/// next frame. Awaiting inside game code therefore always resumes on the loop.
/// </summary>
public sealed class LoopSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The game loop never blocks on another thread.");

    public override SynchronizationContext CreateCopy() => this;

    public bool HasPending => !queue.IsEmpty;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    internal void Drain(Logger log)
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception ex)
            {
                log.Error($"Posted callback failed: {ex}");
            }
        }
    }
}
