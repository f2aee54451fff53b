namespace Tamblor.Protocol.Statistics;

/// <summary>
/// One player's results from the online matches the server saw: totals, one entry per variant and seat count
/// (most games first), the longest and the current run of wins, and the last results, newest first.
/// </summary>
public sealed record PlayerStatisticsResponse(
    string AccountId,
    int Games,
    int Wins,
    int LongestWinningRun,
    int CurrentWinningRun,
    IReadOnlyList<TableStatistics> Tables,
    IReadOnlyList<MatchResultEntry> LastResults);

/// <summary>Games and wins at one variant ("Classic", "Master", "Quick" as the room names it) and seat count.</summary>
public sealed record TableStatistics(string Variant, int Seats, int Games, int Wins);

/// <summary>One finished match of the player: when it ended, its table, and the place taken (1 is a win).</summary>
public sealed record MatchResultEntry(DateTimeOffset FinishedAt, string Variant, int Seats, int Place);
