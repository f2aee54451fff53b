/*
 * Writes finished matches to the store and reads them back for the accounts that took part.
 * KeepAsync saves one Replay row with the log as JSON, plus a ReplayParticipant row per person,
 * through StoreWriter. ListAsync and GetAsync read with contexts of their own and share Summary to
 * build their answers. Access rests on the participant rows: without one, an account can neither
 * list nor open a replay.
 */
using System.Text.Json;
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Replays;
using Tamblor.Server.Accounts.Blocks;
using Tamblor.Server.Accounts.Data;
using Tamblor.Server.Hosting;
using Tamblor.Server.Realtime.Rooms;
using Tamblor.Server.Replays.Entities;
using Tamblor.Server.Statistics;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Replays;

/// <summary>Finished online matches kept for the people who played them: each one's latest, and one whole log.</summary>
internal sealed class ReplayService(IServerDbContextFactory contexts, StoreWriter writer, BlockService blocks)
{
    /// <summary>
    /// A replay beyond this number drops out of the list but can still be opened by its id.
    /// </summary>
    public const int Listed = 20;
    /// <summary>
    /// Equals the length of the name column in ReplaysModel; change both together.
    /// </summary>
    private const int MaxNameLength = 64;

    /// <summary>Stores the match with its persons' names as they are now; answers the replay's id.</summary>
    public async Task<string> KeepAsync(FinishedMatch match)
    {
        // Format "N" gives 32 lower-case hexadecimal digits without dashes, the form GetAsync
        // insists on and the length of the id column.
        var id = Guid.NewGuid().ToString("N");
        var accountIds = match.Participants.Select(p => p.AccountId).ToList();
        var names = await NamesAsync(accountIds);
        // The setup may name an account more than once; grouping keeps its first actor number,
        // where a plain ToDictionary would throw on the repeated key.
        var seats = match.Log.Setup.Players.GroupBy(p => p.AccountId).ToDictionary(g => g.Key, g => g.First().ActorNumber, StringComparer.Ordinal);
        // Stored in UTC without an offset; Summary relies on that when it adds offset zero again.
        var finishedAt = match.FinishedAt.UtcDateTime;
        // Variant becomes empty text when property "m" leads to no match table, so such a match is
        // still kept.
        var replay = new Replay
        {
            Id = id,
            FinishedAt = finishedAt,
            Variant = MatchTable.FromKey(Property(match.Log, "m"))?.Variant ?? "",
            SeatCount = match.Log.Setup.MaxPlayers,
            Log = JsonSerializer.Serialize(match.Log, ReplaysJson.Default.MatchLog),
        };
        await writer.WriteAsync(async (db, ct) =>
        {
            // The replay and its participants go into a single SaveChangesAsync, so they are
            // stored together or not at all.
            db.Replays.Add(replay);
            // An account missing from the setup gets seat 0, and one without any name is shown by
            // its account id.
            db.ReplayParticipants.AddRange(match.Participants.Select(p => new ReplayParticipant
            {
                ReplayId = id,
                AccountId = p.AccountId,
                Seat = seats.GetValueOrDefault(p.AccountId),
                Name = names.GetValueOrDefault(p.AccountId, p.AccountId),
                Place = p.Place,
                FinishedAt = finishedAt,
            }));
            await db.SaveChangesAsync(ct);
            // The context is handed in by the writer; clearing it leaves none of these entities,
            // with the whole log text, tracked there.
            db.ChangeTracker.Clear();
            return 0;
        });
        return id;
    }

    public async Task<ReplayListResponse> ListAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        // Picks the newest ids first, so the two queries below load rows for at most 20 replays.
        var ids = await db.ReplayParticipants.AsNoTracking()
            .Where(p => p.AccountId == accountId)
            .OrderByDescending(p => p.FinishedAt)
            .Take(Listed)
            .Select(p => p.ReplayId)
            .ToListAsync();
        // Leaves out the log column, which the list does not need and which holds a whole match
        // per row.
        var replays = await db.Replays.AsNoTracking()
            .Where(r => ids.Contains(r.Id))
            .Select(r => new { r.Id, r.FinishedAt, r.Variant, r.SeatCount })
            .ToListAsync();
        // Takes in the other players' rows too, as each summary names everyone in the match.
        var participants = (await db.ReplayParticipants.AsNoTracking().Where(p => ids.Contains(p.ReplayId)).ToListAsync())
            .ToLookup(p => p.ReplayId);
        // The Contains query promises no order, so newest first is set up again here; equal times
        // fall back to the id, which keeps the order the same between calls.
        return new ReplayListResponse(replays
            .OrderByDescending(r => r.FinishedAt)
            .ThenBy(r => r.Id, StringComparer.Ordinal)
            .Select(r => Summary(accountId, r.Id, r.FinishedAt, r.Variant, r.SeatCount, participants[r.Id]))
            .ToList());
    }

    /// <summary>The replay for one of its persons; anyone else learns only that there is none.</summary>
    public async Task<Outcome<ReplayResponse>> GetAsync(string accountId, string id)
    {
        // Text that KeepAsync could not have made is refused before any query: a GUID with dashes
        // has 36 characters and ends here, as does one with upper-case digits.
        if (id is not { Length: 32 } || !id.All(char.IsAsciiHexDigitLower))
        {
            return NotFound();
        }
        await using var db = contexts.CreateDbContext();
        var participants = await db.ReplayParticipants.AsNoTracking().Where(p => p.ReplayId == id).ToListAsync();
        // The log is loaded only once the caller is found among the participants.
        var replay = participants.Exists(p => p.AccountId == accountId)
            ? await db.Replays.AsNoTracking().FirstOrDefaultAsync(r => r.Id == id)
            : null;
        if (replay is null)
        {
            return NotFound();
        }
        // Chat is filtered on each read, by the reader's blocks at that moment; the stored log
        // stays whole.
        var log = JsonSerializer.Deserialize(replay.Log, ReplaysJson.Default.MatchLog)!.WithoutChatOf(await blocks.BlockedByAsync(accountId));
        return new ReplayResponse(Summary(accountId, replay.Id, replay.FinishedAt, replay.Variant, replay.SeatCount, participants), log);
    }

    private static ReplaySummary Summary(string accountId, string id, DateTime finishedAt, string variant, int seatCount, IEnumerable<ReplayParticipant> participants)
    {
        var players = participants.OrderBy(p => p.Seat).ToList();
        // The time must not be of kind Local: DateTimeOffset throws when the given offset differs
        // from the local one. The last argument is the caller's own place, null if none was
        // recorded.
        return new ReplaySummary(
            id,
            new DateTimeOffset(finishedAt, TimeSpan.Zero),
            variant,
            seatCount,
            players.Select(p => new ReplayPlayer(p.AccountId, p.Name, p.Place)).ToList(),
            players.Find(p => p.AccountId == accountId)?.Place);
    }

    // The name the game shows (its record's player name), else the account's display name.
    private async Task<Dictionary<string, string>> NamesAsync(List<string> accountIds)
    {
        await using var db = contexts.CreateDbContext();
        var playerNames = await db.UserData.AsNoTracking()
            .Where(d => accountIds.Contains(d.AccountId) && d.Key == UserDataService.PlayerNameKey)
            .Select(d => new { d.AccountId, d.Value })
            .ToListAsync();
        var displayNames = await db.Accounts.AsNoTracking()
            .Where(a => accountIds.Contains(a.Id) && a.DisplayName != null)
            .Select(a => new { a.Id, a.DisplayName })
            .ToListAsync();
        // Display names go in first and non-empty player names overwrite them, which gives the
        // latter priority. Accounts with neither are absent from the result.
        var names = displayNames.ToDictionary(a => a.Id, a => a.DisplayName!, StringComparer.Ordinal);
        foreach (var entry in playerNames.Where(p => p.Value.Length > 0))
        {
            names[entry.AccountId] = entry.Value;
        }
        // Cuts to the first 64 UTF-16 units, so a name of 70 keeps 64 and still fits its column.
        return names.ToDictionary(n => n.Key, n => n.Value.Length > MaxNameLength ? n.Value[..MaxNameLength] : n.Value, StringComparer.Ordinal);
    }

    /// <summary>
    /// Null stands both for a missing property and for one that is not text, so the caller needs a
    /// single fallback.
    /// </summary>
    private static string? Property(MatchLog log, string name) =>
        log.Setup.CustomProperties.TryGetValue(name, out var value) && value.IsText ? value.Text : null;

    /// <summary>
    /// Shared by the refusals in GetAsync, so a malformed id, an unknown one and another player's
    /// replay get the same answer.
    /// </summary>
    private static Failure NotFound() =>
        new(StatusCodes.Status404NotFound, ReplayErrors.ReplayNotFound, "There is no such replay, or it has expired.");
}
