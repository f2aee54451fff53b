using System.Threading.Channels;
using Tamblor.Server.Realtime.Rooms;

namespace Tamblor.Server.Replays;

/// <summary>
/// Finished matches waiting to be kept: the room hands the match over and goes on at once; the recorder turns
/// the log into JSON and writes it, so no room ever waits for the store.
/// </summary>
internal sealed class ReplayQueue : IMatchEndListener
{
    private readonly Channel<FinishedMatch> matches = Channel.CreateUnbounded<FinishedMatch>(new UnboundedChannelOptions { SingleReader = true });

    public ChannelReader<FinishedMatch> Reader => matches.Reader;

    public void MatchEnded(FinishedMatch match) => matches.Writer.TryWrite(match);

    public void Close() => matches.Writer.TryComplete();
}
