using System.Threading.Channels;

namespace Tamblor.Server.Statistics;

/// <summary>
/// Finished matches waiting to be written: the room hands its result over and goes on at once, and the recorder
/// writes them in batches, so no room event ever waits for the store.
/// </summary>
internal sealed class MatchResultQueue
{
    private readonly Channel<MatchResult> results = Channel.CreateUnbounded<MatchResult>(new UnboundedChannelOptions { SingleReader = true });

    public ChannelReader<MatchResult> Reader => results.Reader;

    public void Add(MatchResult result) => results.Writer.TryWrite(result);

    public void Close() => results.Writer.TryComplete();
}
