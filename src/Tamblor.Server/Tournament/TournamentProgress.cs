using Tamblor.Server.Storage;

namespace Tamblor.Server.Tournament;

/// <summary>
/// Where the server sees finished matches: the game writes its record's statistics at the start and end of every
/// online match, while the rooms relay match events without reading them. A write of those statistics updates
/// the account's entries of the tournaments running at that moment, in the write's own transaction, so a match
/// after a tournament's end never counts for it, however late the standings are closed.
/// </summary>
internal static class TournamentProgress
{
    public static async Task RecordAsync(ServerDbContext db, string accountId, IReadOnlyCollection<KeyValuePair<string, string>> written, DateTime now, CancellationToken cancellationToken)
    {
        foreach (var (column, value) in Changes(written))
        {
            await db.Commands.ExecuteAsync(
                $"UPDATE tournament_entries SET {column} = @p0 WHERE account_id = @p1 AND tournament_id IN ({RunningAt("@p2")})",
                [value, accountId, now], cancellationToken);
        }
    }

    /// <summary>The entry columns a record write changes, with their new values.</summary>
    public static IEnumerable<(string Column, long Value)> Changes(IReadOnlyCollection<KeyValuePair<string, string>> written)
    {
        foreach (var (key, value) in written)
        {
            var column = key switch
            {
                TournamentRules.EarningsKey => "last_earnings",
                TournamentRules.GamesKey => "last_games",
                _ => null,
            };
            if (column is not null)
            {
                yield return (column, Standings.Read(value));
            }
        }
    }

    /// <summary>A query for the ids of the tournaments running at the time in the given placeholder.</summary>
    public static string RunningAt(string time) => $"SELECT id FROM tournaments WHERE starts_at <= {time} AND ends_at > {time} AND closed_at IS NULL";
}
