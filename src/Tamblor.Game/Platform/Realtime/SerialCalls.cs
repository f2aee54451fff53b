using System.Threading.Channels;

namespace Tamblor.Game.Platform.Realtime;

/// <summary>
/// Runs a connection's calls one after another in the order they were made, off the game loop, so an event
/// never overtakes the one sent before it and a leave never overtakes the last event.
/// </summary>
internal sealed class SerialCalls
{
    private readonly Channel<Func<Task>> queue = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });

    public SerialCalls() => _ = Task.Run(PumpAsync);

    /// <summary>Queues a call; it handles its own outcome, since nothing waits for it here.</summary>
    public void Enqueue(Func<Task> call) => queue.Writer.TryWrite(call);

    public void Complete() => queue.Writer.TryComplete();

    private async Task PumpAsync()
    {
        await foreach (var call in queue.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            await call().ConfigureAwait(false);
        }
    }
}
