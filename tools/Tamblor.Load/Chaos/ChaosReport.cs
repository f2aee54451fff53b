/*
 * Turns the tallies of a finished chaos run into one immutable record, judges it and presents it
 * as JSON or as text. From copies the figures out of the totals and the context, so it belongs
 * after the rooms have stopped counting. Passed is computed from the stored figures, and
 * PrintSummary ends with that verdict. Both outputs therefore describe the same snapshot.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Load.Chaos;

/// <summary>
/// The JSON names are fixed by the attributes, so renaming a parameter here leaves the output
/// unchanged, while editing an attribute changes what readers of the JSON must look for.
/// </summary>
internal sealed record ChaosReport(
    [property: JsonPropertyName("scenario")] string Scenario,
    [property: JsonPropertyName("servers")] IReadOnlyList<string> Servers,
    [property: JsonPropertyName("rooms")] int Rooms,
    [property: JsonPropertyName("ratePerRoom")] int RatePerRoom,
    [property: JsonPropertyName("seconds")] double Seconds,
    [property: JsonPropertyName("sittings")] IReadOnlyDictionary<string, long> Sittings,
    [property: JsonPropertyName("eventsSent")] long EventsSent,
    [property: JsonPropertyName("eventsReceived")] long EventsReceived,
    [property: JsonPropertyName("eventsExpected")] long EventsExpected,
    [property: JsonPropertyName("lostInUntouchedRooms")] long LostInUntouchedRooms,
    [property: JsonPropertyName("lostBetweenSurvivorsAuthorityKept")] long LostBetweenSurvivorsAuthorityKept,
    [property: JsonPropertyName("lostBetweenSurvivorsAuthorityLost")] long LostBetweenSurvivorsAuthorityLost,
    [property: JsonPropertyName("lostWithDroppedPlayers")] long LostWithDroppedPlayers,
    [property: JsonPropertyName("sittingsMissingEvents")] IReadOnlyDictionary<string, long> SittingsMissingEvents,
    [property: JsonPropertyName("outOfOrder")] long OutOfOrder,
    [property: JsonPropertyName("refused")] long Refused,
    [property: JsonPropertyName("refusedByReason")] IReadOnlyDictionary<string, long> RefusedByReason,
    [property: JsonPropertyName("playersDropped")] long PlayersDropped,
    [property: JsonPropertyName("reconnect")] OperationFigures Reconnect,
    [property: JsonPropertyName("survivorsFlushed")] OperationFigures SurvivorsFlushed,
    [property: JsonPropertyName("seatedAgain")] OperationFigures SeatedAgain,
    [property: JsonPropertyName("latency")] OperationFigures Latency,
    [property: JsonPropertyName("roomsEndedCleanly")] long RoomsEndedCleanly,
    [property: JsonPropertyName("roomsNotEndedCleanly")] IReadOnlyDictionary<string, long> RoomsNotEndedCleanly,
    [property: JsonPropertyName("connectFailures")] IReadOnlyDictionary<string, long> ConnectFailures,
    [property: JsonPropertyName("errors")] long Errors,
    [property: JsonPropertyName("errorsByKind")] IReadOnlyDictionary<string, long> ErrorsByKind)
{
    // Arguments are matched by position and many neighbours are long, so two swapped lines would
    // still compile and report wrong figures; keep this order equal to the record's. Only the
    // stored duration is rounded, 61.27 becoming 61.3, while the figures for reconnects, flushes,
    // reseats and latency are computed from the unrounded seconds. Sittings gets an entry for each
    // SittingKind, which PrintSummary relies on when it looks kinds up by name.
    public static ChaosReport From(ChaosOptions options, ChaosTotals totals, ChaosContext context, double seconds) => new(
        "chaos",
        options.Servers.Select(server => server.ToString()).ToList(),
        options.Rooms,
        options.Rate,
        Math.Round(seconds, 1),
        Enum.GetValues<SittingKind>().ToDictionary(kind => kind.ToString(), totals.SittingsOf),
        totals.Sent,
        totals.Received,
        totals.Expected,
        totals.LostBetweenSurvivors(SittingKind.Untouched),
        totals.LostBetweenSurvivors(SittingKind.AuthorityKept),
        totals.LostBetweenSurvivors(SittingKind.AuthorityLost),
        totals.LostWithDroppedPlayers,
        context.Losses.AllKinds(),
        totals.OutOfOrder,
        context.RefusedCount,
        context.Refusals.AllKinds(),
        totals.Drops,
        totals.Reconnects(seconds),
        totals.Flushes(seconds),
        totals.Reseats(seconds),
        totals.Latency(seconds),
        totals.CleanEndings,
        totals.UncleanEndings,
        context.ConnectFailures.AllKinds(),
        context.Errors.Count,
        context.Errors.AllKinds());

    /// <summary>
    /// The goal of a fault run: nothing lost or reordered between players whose nodes lived, and every room still
    /// whole at the end ended cleanly. Errors (refusals, failed leaves) are shown beside it: a room whose node died
    /// refuses its survivors' events by design.
    /// </summary>
    public bool Passed => LostInUntouchedRooms == 0 && LostBetweenSurvivorsAuthorityKept == 0 && OutOfOrder == 0 &&
        !RoomsNotEndedCleanly.Keys.Any(problem => problem.StartsWith("a leave at the end failed", StringComparison.Ordinal));

    // Serializes through the generated ChaosJson context, so a new property type must be one that
    // the context can generate metadata for.
    public string ToJson() => JsonSerializer.Serialize(this, ChaosJson.Default.ChaosReport);

    public void PrintSummary(TextWriter output)
    {
        // Formats with the invariant culture, so 1.5 ms prints as "1.50" on a machine whose own
        // culture would write "1,50". Text joined on outside F must hold no numbers of its own.
        string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
        output.WriteLine(F($"chaos: {Rooms} rooms, {RatePerRoom} events/s per room, {Seconds:F0} s over {string.Join(", ", Servers)}"));
        // The indexer throws on a missing key, so a report built other than by From needs an entry
        // for each of these three kinds.
        output.WriteLine(F($"  sittings: {Sittings[nameof(SittingKind.Untouched)]} untouched, {Sittings[nameof(SittingKind.AuthorityKept)]} lost players but kept their authority's node, {Sittings[nameof(SittingKind.AuthorityLost)]} lost it"));
        // The reasons add nothing when there were no refusals; otherwise each follows as ";
        // TooManyEvents: 3". ChaosContext.Refused also passes each refusal to Errors, so the same
        // events show up again in the errors line below.
        output.WriteLine(F($"  events sent {EventsSent}, received {EventsReceived} of {EventsExpected}; out of order {OutOfOrder}, refused {Refused}") +
            string.Concat(RefusedByReason.Select(pair => F($"; {pair.Key}: {pair.Value}"))) + " (a refused event counts as lost)");
        // Of these four losses only the first two decide Passed. Five events lost between
        // survivors whose room's node died, with the other checks met, still print as PASSED.
        output.WriteLine(F($"  lost: {LostInUntouchedRooms} in untouched rooms, {LostBetweenSurvivorsAuthorityKept} between survivors whose room's node lived, {LostBetweenSurvivorsAuthorityLost} between survivors whose room's node died, {LostWithDroppedPlayers} to or from dropped players") +
            string.Concat(SittingsMissingEvents.Select(pair => F($"; sittings missing events between connected players, {pair.Key}: {pair.Value}"))));
        // Players dropped and reconnections are separate counts, printed together so that a
        // difference between them can be seen.
        output.WriteLine(F($"  {PlayersDropped} players dropped; reconnected on a ready node in p50 {Reconnect.P50Ms:F0} ms, p99 {Reconnect.P99Ms:F0} ms, max {Reconnect.MaxMs:F0} ms ({Reconnect.Count} reconnections)"));
        output.WriteLine(F($"  after a fault, the server had handled what the survivors sent in p50 {SurvivorsFlushed.P50Ms:F0} ms, p99 {SurvivorsFlushed.P99Ms:F0} ms, max {SurvivorsFlushed.MaxMs:F0} ms"));
        output.WriteLine(F($"  rooms seated again {SeatedAgain.Count} times: p50 {SeatedAgain.P50Ms:F0} ms, p99 {SeatedAgain.P99Ms:F0} ms, max {SeatedAgain.MaxMs:F0} ms after the first drop"));
        output.WriteLine(F($"  relay latency p50 {Latency.P50Ms:F2} ms, p99 {Latency.P99Ms:F2} ms, max {Latency.MaxMs:F0} ms"));
        // Here the count comes before the text, unlike the other breakdowns, because the key is a
        // whole problem description. Passed looks at the start of those keys, so rewording "a
        // leave at the end failed" where it is produced would change the verdict.
        output.WriteLine(F($"  rooms ended cleanly {RoomsEndedCleanly} of {Rooms}") +
            string.Concat(RoomsNotEndedCleanly.Select(pair => F($"; {pair.Value}: {pair.Key}"))));
        // Failed connection attempts are summed over their kinds and kept apart from errors, as
        // they are expected while a node dies. Neither number affects the verdict.
        output.WriteLine(F($"  failed connection attempts on the way to a ready node {ConnectFailures.Values.Sum()}, errors {Errors}") +
            string.Concat(ErrorsByKind.Select(pair => F($"; {pair.Key}: {pair.Value}"))));
        output.WriteLine(Passed ? "  PASSED: nothing lost or out of order between players whose nodes lived" : "  FAILED: see the figures above");
    }
}

[JsonSerializable(typeof(ChaosReport))]
internal sealed partial class ChaosJson : JsonSerializerContext;
