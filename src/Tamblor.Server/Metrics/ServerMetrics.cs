/*
 * Creates one meter and its instruments in the constructor, then offers a small method per
 * happening, so callers never handle an instrument or a tag name. Plain counters only grow, while
 * the up-down counters hold a current level as the sum of signed changes, so an opening without
 * its matching closing leaves the level too high. No totals are kept here: measurements go to
 * whatever listens to the meter, which MetricsSetup subscribes by MeterName only when metrics are
 * enabled. Callers can therefore record without checking that setting.
 */
using System.Diagnostics.Metrics;

namespace Tamblor.Server.Metrics;

/// <summary>
/// The server's own figures, one set per process: what an operator watches on every node. Instruments are
/// cheap to update from any thread; the exporter reads them when scraped.
/// </summary>
internal sealed class ServerMetrics : IDisposable
{
    /// <summary>
    /// Shared with AddMeter in MetricsSetup, since OpenTelemetry collects only from meters whose
    /// name was added.
    /// </summary>
    public const string MeterName = "Tamblor.Server";

    private readonly Meter meter;
    private readonly Counter<long> signIns;
    private readonly Counter<long> recordReads;
    private readonly Counter<long> recordWrites;
    private readonly UpDownCounter<long> rooms;
    private readonly UpDownCounter<long> players;
    private readonly UpDownCounter<long> watchers;
    private readonly Counter<long> eventsIn;
    private readonly Counter<long> eventsOut;
    private readonly Counter<long> refusals;
    private readonly Counter<long> relayDropped;
    private readonly Histogram<double> relayLatency;
    private readonly UpDownCounter<long> connections;
    private readonly Counter<long> voiceFramesIn;
    private readonly Counter<long> voiceFramesOut;

    public ServerMetrics(IMeterFactory meters)
    {
        meter = meters.Create(MeterName);
        signIns = meter.CreateCounter<long>("tamblor.sign_ins", "{sign-in}", "Successful sign-ins, by whether the account is new.");
        recordReads = meter.CreateCounter<long>("tamblor.record.reads", "{read}", "Player records read.");
        recordWrites = meter.CreateCounter<long>("tamblor.record.writes", "{write}", "Player record updates stored.");
        rooms = meter.CreateUpDownCounter<long>("tamblor.rooms", "{room}", "Rooms whose authority lives on this node.");
        players = meter.CreateUpDownCounter<long>("tamblor.players", "{player}", "Players seated in the rooms of this node.");
        watchers = meter.CreateUpDownCounter<long>("tamblor.watchers", "{watcher}", "Friends watching the rooms of this node.");
        eventsIn = meter.CreateCounter<long>("tamblor.events.in", "{event}", "Room events accepted from this node's connections.");
        eventsOut = meter.CreateCounter<long>("tamblor.events.out", "{event}", "Room event deliveries to the other members those events reach.");
        refusals = meter.CreateCounter<long>("tamblor.refusals", "{refusal}", "Realtime calls refused, by reason.");
        relayDropped = meter.CreateCounter<long>("tamblor.relay.dropped", "{event}", "Room events for another server dropped: it did not answer, or its backlog was full.");
        // The bounds are inclusive upper limits in milliseconds: a 3 ms relay falls in the bucket
        // above 2 and up to 5, and anything over 1000 in a last, open-ended one.
        relayLatency = meter.CreateHistogram<double>("tamblor.relay.latency", "ms", "From a room event's arrival to its hand-over to every member's server.",
            advice: new InstrumentAdvice<double> { HistogramBucketBoundaries = [0.1, 0.25, 0.5, 1, 2, 5, 10, 15, 20, 50, 100, 250, 1000] });
        connections = meter.CreateUpDownCounter<long>("tamblor.connections", "{connection}", "Open realtime connections, by hub.");
        voiceFramesIn = meter.CreateCounter<long>("tamblor.voice.frames.in", "{frame}", "Voice frames accepted from this node's speakers.");
        voiceFramesOut = meter.CreateCounter<long>("tamblor.voice.frames.out", "{frame}", "Voice frame deliveries to the listeners those frames reach.");
    }

    public void SignedIn(bool newAccount) => signIns.Add(1, new KeyValuePair<string, object?>("new_account", newAccount));

    public void RecordRead() => recordReads.Add(1);

    public void RecordWritten() => recordWrites.Add(1);

    public void RoomOpened() => rooms.Add(1);

    public void RoomClosed() => rooms.Add(-1);

    /// <summary>
    /// Takes the change, not the new count: three players leaving is -3.
    /// </summary>
    public void PlayersChanged(int delta) => players.Add(delta);

    public void WatchersChanged(int delta) => watchers.Add(delta);

    /// <summary>One event accepted, reaching <paramref name="recipients"/> other members.</summary>
    public void EventRelayed(int recipients, TimeSpan took)
    {
        // An event reaching three members adds 1 here and 3 to the deliveries, so deliveries
        // divided by events gives the average reach. With no recipients the event and its latency
        // still count.
        eventsIn.Add(1);
        eventsOut.Add(recipients);
        // TotalMilliseconds keeps the fraction, which the buckets below 1 ms depend on.
        relayLatency.Record(took.TotalMilliseconds);
    }

    /// <summary>One voice frame accepted, reaching <paramref name="listeners"/> others of its channel.</summary>
    public void VoiceFrameRelayed(int listeners)
    {
        voiceFramesIn.Add(1);
        voiceFramesOut.Add(listeners);
    }

    public void RelayDropped(int events) => relayDropped.Add(events);

    /// <summary>
    /// Each distinct reason becomes a time series of its own, so pass one of a small fixed set, not
    /// text that varies by call.
    /// </summary>
    public void Refused(string reason) => refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));

    public void ConnectionOpened(string hub) => connections.Add(1, new KeyValuePair<string, object?>("hub", hub));

    /// <summary>
    /// The hub must be the string given at opening: the -1 lands on that tag's own sum, so a
    /// different name would leave one hub too high and another below zero.
    /// </summary>
    public void ConnectionClosed(string hub) => connections.Add(-1, new KeyValuePair<string, object?>("hub", hub));

    public void Dispose() => meter.Dispose();
}
