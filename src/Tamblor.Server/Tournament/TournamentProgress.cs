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
    private const string EarningsUpdate =
        "UPDATE tournament_entries SET last_earnings = @p0 WHERE account_id = @p1 AND tournament_id IN " +
        "(SELECT id FROM tournaments WHERE starts_at <= @p2 AND ends_at > @p2 AND closed_at IS NULL)";

    private const string GamesUpdate =
        "UPDATE tournament_entries SET last_games = @p0 WHERE account_id = @p1 AND tournament_id IN " +
        "(SELECT id FROM tournaments WHERE starts_at <= @p2 AND ends_at > @p2 AND closed_at IS NULL)";

    public static async Task RecordAsync(ServerDbContext db, string accountId, IReadOnlyCollection<KeyValuePair<string, string>> written, DateTime now, CancellationToken cancellationToken)
    {
        foreach (var (key, value) in written)
        {
            var sql = key switch
            {
                TournamentRules.EarningsKey => EarningsUpdate,
                TournamentRules.GamesKey => GamesUpdate,
                _ => null,
            };
            if (sql is not null)
            {
                await db.Commands.ExecuteAsync(sql, [Standings.Read(value), accountId, now], cancellationToken);
            }
        }
    }
}
