/*
 * Runs a tournament's life: creating it, entering accounts, listing standings, closing it and
 * handing out ranks. An entry stores the account's statistics as a baseline, and closing freezes
 * score, games and rank in it. CloseDueAsync is called by the background timer and also before
 * rewards and leaderboards are answered, so these do not wait for the next tick. Changes go
 * through StoreWriter, reads outside them use short-lived contexts. Closing and reward claims are
 * guarded by updates that succeed only while a timestamp is still null.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Tournament;
using Tamblor.Server.Security;
using Tamblor.Server.Storage;
using Tamblor.Server.Tournament.Entities;

namespace Tamblor.Server.Tournament;

/// <summary>Tournaments, their entries, the leaderboard and the reward check's ranks.</summary>
internal sealed class TournamentService(
    IServerDbContextFactory contexts, StoreWriter writer, TournamentSettings settings, TimeProvider clock, ILogger<TournamentService> logger)
{
    private const string EntryUpsert =
        "INSERT INTO tournament_entries (tournament_id, account_id, name, picture, entered_at, base_earnings, base_games, last_earnings, last_games) " +
        "VALUES (@p0, @p1, @p2, @p3, @p4, @p5, @p6, @p5, @p6) " +
        "ON CONFLICT (tournament_id, account_id) DO UPDATE SET name = excluded.name, picture = excluded.picture";

    private const string StatsRead =
        "SELECT \"key\", \"value\" FROM user_data WHERE account_id = @p0 AND (\"key\" = @p1 OR \"key\" = @p2)";

    /// <summary>
    /// Expects checked input: the length and order of times are verified by the create command, not
    /// here. The id is generated by the database and set on the record during saving, so logging
    /// has to follow the write.
    /// </summary>
    public async Task<TournamentRecord> CreateAsync(string name, DateTime startsAt, DateTime endsAt)
    {
        var record = new TournamentRecord { Name = name, StartsAt = startsAt, EndsAt = endsAt };
        await writer.WriteAsync(async (db, ct) =>
        {
            db.Add(record);
            return await db.SaveChangesAsync(ct);
        });
        logger.Created(record.Id, name);
        return record;
    }

    public async Task<List<TournamentRecord>> ListAsync()
    {
        await using var db = contexts.CreateDbContext();
        // The id breaks ties between equal start times, which keeps the order stable.
        return await db.Set<TournamentRecord>().AsNoTracking().OrderBy(t => t.StartsAt).ThenBy(t => t.Id).ToListAsync();
    }

    /// <summary>Enters the account in the running tournament (again: keeps its baseline, takes the new name and picture).</summary>
    public async Task<string> EnterAsync(string accountId, string name, string picture)
    {
        // Name needs 1 to 25 characters and must pass DisplayText; the picture may be empty but
        // not exceed 300 characters or contain control characters. These refusals get a different
        // reply from the case that no tournament is running.
        if (name.Length is 0 or > TournamentRules.MaxEntryNameLength || !DisplayText.IsClean(name)
            || picture.Length > TournamentRules.MaxPictureLength || picture.Any(char.IsControl))
        {
            return TournamentRoutes.EntryRefused;
        }
        // One reading of the clock serves both the search for the running tournament and the entry
        // time.
        var now = clock.GetUtcNow().UtcDateTime;
        var running = await RunningAsync(now);
        if (running is null)
        {
            return TournamentRoutes.Error;
        }
        await EnterAsync(running.Id, accountId, name, picture, now);
        return "OK";
    }

    /// <summary>Enters the account in the given tournament with its record's statistics of now as the baseline.</summary>
    public async Task EnterAsync(long tournamentId, string accountId, string name, string picture, DateTime now)
    {
        // The statistics are read in the same write as the insert, so the baseline belongs to the
        // moment of entry.
        await writer.WriteAsync(async (db, ct) =>
        {
            var stats = await db.Commands.QueryAsync(StatsRead, [accountId, TournamentRules.EarningsKey, TournamentRules.GamesKey],
                row => (Key: row.GetString(0), Value: row.GetString(1)), ct);
            // An account without a row for the key yields a default tuple, so Read is given null
            // instead of this line throwing.
            var earnings = Standings.Read(stats.FirstOrDefault(s => s.Key == TournamentRules.EarningsKey).Value);
            var games = Standings.Read(stats.FirstOrDefault(s => s.Key == TournamentRules.GamesKey).Value);
            return await db.Commands.ExecuteAsync(EntryUpsert, [tournamentId, accountId, name, picture, now, earnings, games], ct);
        });
        logger.Entered(accountId, tournamentId);
    }

    /// <summary>
    /// The rank of the account's oldest finished tournament not yet answered, as text, or "error". Each rank is
    /// answered once: the client credits coins for every rank it is told.
    /// </summary>
    public async Task<string> CheckRewardAsync(string accountId)
    {
        // Gives a tournament that ended a moment ago its final ranks now; otherwise its entries
        // would still have none and be passed over below.
        await CloseDueAsync();
        var now = clock.GetUtcNow().UtcDateTime;
        var answered = await writer.WriteAsync(async (db, ct) =>
        {
            // A final rank exists only after closing, so entries of running tournaments do not
            // qualify. With several unanswered, the earliest end comes first and each further call
            // takes the next.
            var entry = await (
                from e in db.Set<TournamentEntry>()
                join t in db.Set<TournamentRecord>() on e.TournamentId equals t.Id
                where e.AccountId == accountId && e.FinalRank != null && e.RewardAnsweredAt == null
                orderby t.EndsAt, t.Id
                select new { e.Id, e.TournamentId, e.FinalRank })
                .FirstOrDefaultAsync(ct);
            if (entry is null)
            {
                return null;
            }
            // Repeats the null check inside the update, so of two competing claims only the one
            // that changes the row counts 1. The other gets 0 and answers as if there were nothing
            // to claim.
            var claimed = await db.Set<TournamentEntry>()
                .Where(e => e.Id == entry.Id && e.RewardAnsweredAt == null)
                .ExecuteUpdateAsync(u => u.SetProperty(e => e.RewardAnsweredAt, now), ct);
            return claimed == 1 ? entry : null;
        });
        if (answered is null)
        {
            return TournamentRoutes.Error;
        }
        logger.RewardAnswered(answered.TournamentId, accountId);
        return answered.FinalRank!.Value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The running tournament's standings (the last ended one's when none runs) as the listing's JSON.</summary>
    public async Task<string> LeaderboardJsonAsync()
    {
        // Must precede the reads: the fallback below considers only closed tournaments, and one
        // that has just ended would be missing from it.
        await CloseDueAsync();
        var now = clock.GetUtcNow().UtcDateTime;
        var running = await RunningAsync(now);
        await using var db = contexts.CreateDbContext();
        List<Standing> standings;
        if (running is not null)
        {
            // Ranks are worked out over the full field before the cut. With 250 entries and a
            // ListingSize of 100, the first 100 are returned with their true ranks.
            standings = [.. (await Standings.RankAsync(db, running.Id, CancellationToken.None)).Take(settings.ListingSize)];
        }
        else
        {
            var last = await db.Set<TournamentRecord>().AsNoTracking()
                .Where(t => t.ClosedAt != null)
                .OrderByDescending(t => t.EndsAt).ThenByDescending(t => t.Id)
                .FirstOrDefaultAsync();
            // Before any tournament has closed the list is empty, and the reply is still valid
            // JSON with an empty array.
            standings = last is null ? [] : await Standings.FinalAsync(db, last.Id, settings.ListingSize, CancellationToken.None);
        }
        return LeaderboardJson(standings);
    }

    /// <summary>Writes the final standings of every tournament whose end has passed; each is closed once.</summary>
    public async Task CloseDueAsync(CancellationToken cancellationToken = default)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        List<long> due;
        // The block disposes the reading context before the writes begin.
        await using (var db = contexts.CreateDbContext())
        {
            due = await db.Set<TournamentRecord>().AsNoTracking()
                .Where(t => t.ClosedAt == null && t.EndsAt <= now)
                .Select(t => t.Id)
                .ToListAsync(cancellationToken);
        }
        foreach (var id in due)
        {
            // Each tournament is closed in a write of its own. If one throws, those before it stay
            // closed and the rest remain due for the next call.
            var closed = await writer.WriteAsync((db, ct) => CloseAsync(db, id, now, ct));
            // -1 means another caller closed it first and nothing is logged; 0 means it was closed
            // without entries.
            if (closed >= 0)
            {
                logger.Closed(id, closed);
            }
        }
    }

    private static async Task<int> CloseAsync(ServerDbContext db, long tournamentId, DateTime now, CancellationToken cancellationToken)
    {
        // Claiming comes first, so that a second caller finds closed_at set, changes no row and
        // leaves without ranking again.
        var claimed = await db.Set<TournamentRecord>()
            .Where(t => t.Id == tournamentId && t.ClosedAt == null)
            .ExecuteUpdateAsync(u => u.SetProperty(t => t.ClosedAt, now), cancellationToken);
        if (claimed == 0)
        {
            return -1;
        }
        // The figures no longer move at this point, since TournamentProgress updates only entries
        // of tournaments that are unclosed and not past their end.
        var standings = await Standings.RankAsync(db, tournamentId, cancellationToken);
        foreach (var place in standings)
        {
            await db.Set<TournamentEntry>()
                .Where(e => e.Id == place.EntryId)
                .ExecuteUpdateAsync(u => u
                    .SetProperty(e => e.FinalScore, place.Score)
                    .SetProperty(e => e.FinalGames, place.Games)
                    .SetProperty(e => e.FinalRank, place.Rank), cancellationToken);
        }
        return standings.Count;
    }

    /// <summary>
    /// The start is included and the end is not: a tournament from 18:00 to 20:00 runs at 18:00:00
    /// but no longer at 20:00:00. When several overlap, the one ending soonest is chosen, then the
    /// lowest id.
    /// </summary>
    private async Task<TournamentRecord?> RunningAsync(DateTime now)
    {
        await using var db = contexts.CreateDbContext();
        return await db.Set<TournamentRecord>().AsNoTracking()
            .Where(t => t.StartsAt <= now && t.EndsAt > now)
            .OrderBy(t => t.EndsAt).ThenBy(t => t.Id)
            .FirstOrDefaultAsync();
    }

    private static string LeaderboardJson(List<Standing> standings)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its remaining bytes into the buffer.
        // Reading the buffer before that would give cut-off JSON.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray(TournamentRoutes.LeaderboardMember);
            foreach (var place in standings)
            {
                json.WriteStartObject();
                // The entry id is written as a string, while score, games and rank are numbers.
                // Member names are part of the reply's format and do not follow the property
                // names.
                json.WriteString("id", place.EntryId.ToString(CultureInfo.InvariantCulture));
                json.WriteString("playfabid", place.AccountId);
                json.WriteNumber("score", place.Score);
                json.WriteString("name", place.Name);
                json.WriteNumber("games", place.Games);
                json.WriteString("profile_pic", place.Picture);
                json.WriteNumber("user_rank", place.Rank);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }
}
