using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Tamblor.Engine;

/// <summary>
/// Posts continuations from any thread back onto one game instance's loop, where they run at the start of the
/// next frame. Awaiting inside game code therefore always resumes on the loop.
/// </summary>
public sealed class LoopSynchronizationContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    /// <summary>Raised on the posting thread after each post, so a host whose loop sleeps can wake it.</summary>
    public event Action? Posted;

    public override void Post(SendOrPostCallback d, object? state)
    {
        queue.Enqueue((d, state));
        Posted?.Invoke();
    }

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("The game loop never blocks on another thread.");

    public override SynchronizationContext CreateCopy() => this;

    public bool HasPending => !queue.IsEmpty;

    /// <summary>Runs what was posted before this call; work posted while draining waits for the next frame.</summary>
    [SuppressMessage("Design", "CA1031:Do not catch general exception types", Justification = "The loop's isolation boundary: a failing game callback is logged and the frame goes on.")]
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
