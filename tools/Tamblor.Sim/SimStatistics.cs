/*
 * Accumulates match outcomes through Add and turns the totals into JSON with ToJson. Sums are kept
 * as running counters, while turn counts are stored one by one because percentiles need the single
 * values. Means and rates are worked out only when the JSON is written, so ToJson changes nothing
 * and also works before any match was added.
 */
using System.Text;
using System.Text.Json;
using Tamblor.Game.Rules;

namespace Tamblor.Sim;

/// <summary>The figures of a run of matches, reported as one JSON object.</summary>
public sealed class SimStatistics
{
    private readonly List<int> turns = [];
    /// <summary>
    /// Indexed by DiceTable cast to int, then by the rolled value. Column 0 stays unused so that
    /// values 1 to 6 index directly. A DiceTable value outside 0 to 2 would throw in RollsOf, which
    /// ToJson calls for each enum value.
    /// </summary>
    private readonly long[,] rolls = new long[3, 7];

    public SimStatistics(SimOptions options)
    {
        Options = options;
        WinsBySeat = new int[options.Seats];
    }

    public SimOptions Options { get; }

    public int[] WinsBySeat { get; }

    /// <summary>Moves that captured at least one pawn.</summary>
    public long CaptureMoves { get; private set; }

    /// <summary>Pawns sent back to their pockets; a captured joint counts two.</summary>
    public long CapturedPawns { get; private set; }

    public double VirtualSeconds { get; private set; }

    /// <summary>Matches ended by the board, because no pawn could move or no seat could ever finish.</summary>
    public int StalledMatches => FrozenMatches + EndlessMatches;

    public int FrozenMatches { get; private set; }

    public int EndlessMatches { get; private set; }

    public int UnfinishedMatches { get; private set; }

    /// <summary>
    /// Derived from the list, so it rises with each Add and needs no counter of its own.
    /// </summary>
    public int Games => turns.Count;

    public long RollsOf(DiceTable table, int value) => rolls[(int)table, value];

    public long RollsOfValue(int value) => rolls[0, value] + rolls[1, value] + rolls[2, value];

    /// <summary>
    /// Uses plain increments and a plain list, so calls must not overlap; SimRun calls it after its
    /// parallel loop has ended.
    /// </summary>
    public void Add(MatchOutcome match)
    {
        turns.Add(match.Turns);
        // A match without a winner has -1 here, so the wins can add up to fewer than Games.
        if (match.Winner >= 0)
        {
            WinsBySeat[match.Winner]++;
        }
        CaptureMoves += match.CaptureMoves;
        CapturedPawns += match.CapturedPawns;
        VirtualSeconds += match.VirtualSeconds;
        FrozenMatches += match.Stall == StallKind.NoPawnCanMove ? 1 : 0;
        EndlessMatches += match.Stall == StallKind.NoSeatCanFinish ? 1 : 0;
        UnfinishedMatches += match.Finished ? 0 : 1;
        for (var t = 0; t < 3; t++)
        {
            for (var v = 1; v <= 6; v++)
            {
                rolls[t, v] += match.Rolls[t, v];
            }
        }
    }

    public string ToJson(double wallSeconds)
    {
        // Sorts into a new array, as Percentile and the maximum rely on ascending order.
        var sorted = turns.Order().ToArray();
        using var stream = new MemoryStream();
        // The writer buffers its output, and disposing it at the end of this block flushes it to
        // the stream. Reading the stream earlier could give truncated JSON.
        using (var json = new Utf8JsonWriter(stream))
        {
            json.WriteStartObject();
            json.WriteNumber("games", Games);
            json.WriteNumber("seats", Options.Seats);
            json.WriteString("mode", Options.Mode.ToString());
            json.WriteNumber("seed", Options.Seed);
            json.WriteNumber("frameStep", Options.FrameStep);
            json.WriteStartObject("turnsPerMatch");
            json.WriteNumber("mean", Round(sorted.Length == 0 ? 0 : sorted.Average()));
            json.WriteNumber("p50", Percentile(sorted, 0.50));
            json.WriteNumber("p95", Percentile(sorted, 0.95));
            json.WriteNumber("p99", Percentile(sorted, 0.99));
            json.WriteNumber("max", sorted.Length == 0 ? 0 : sorted[^1]);
            json.WriteEndObject();
            json.WriteStartArray("winsBySeat");
            foreach (var w in WinsBySeat)
            {
                json.WriteNumberValue(w);
            }
            json.WriteEndArray();
            // The cast avoids integer division: 7 capture moves in 2 games give 3.5, not 3. The
            // zero check avoids NaN, which the JSON writer rejects.
            json.WriteNumber("captureMovesPerMatch", Round(Games == 0 ? 0 : CaptureMoves / (double)Games));
            json.WriteNumber("capturedPawnsPerMatch", Round(Games == 0 ? 0 : CapturedPawns / (double)Games));
            json.WriteStartObject("rollsByValue");
            for (var v = 1; v <= 6; v++)
            {
                json.WriteNumber(v.ToString(System.Globalization.CultureInfo.InvariantCulture), RollsOfValue(v));
            }
            json.WriteEndObject();
            json.WriteStartObject("rollsByTable");
            foreach (var table in Enum.GetValues<DiceTable>())
            {
                json.WriteStartObject(table.ToString());
                for (var v = 1; v <= 6; v++)
                {
                    json.WriteNumber(v.ToString(System.Globalization.CultureInfo.InvariantCulture), RollsOf(table, v));
                }
                json.WriteEndObject();
            }
            json.WriteEndObject();
            json.WriteNumber("meanMatchVirtualSeconds", Round(Games == 0 ? 0 : VirtualSeconds / Games));
            json.WriteNumber("stalemateMatches", StalledMatches);
            json.WriteStartObject("stalemates");
            json.WriteNumber("noPawnCanMove", FrozenMatches);
            json.WriteNumber("noSeatCanFinish", EndlessMatches);
            json.WriteEndObject();
            json.WriteNumber("unfinishedMatches", UnfinishedMatches);
            json.WriteNumber("wallSeconds", Round(wallSeconds));
            // Dividing by zero seconds would give infinity or NaN, which cannot be written as a
            // JSON number.
            json.WriteNumber("matchesPerSecond", Round(wallSeconds > 0 ? Games / wallSeconds : 0));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Nearest-rank percentile, so the result is a turn count that really occurred, never an
    /// interpolation. With 5 matches and p = 0.50, 2.5 rounds up to rank 3, which is index 2. The
    /// clamp keeps the index inside the array.
    /// </summary>
    private static int Percentile(int[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// Exact halves go to the even digit, the default of Math.Round: 0.0625 becomes 0.062.
    /// </summary>
    private static double Round(double v) => Math.Round(v, 3);
}
