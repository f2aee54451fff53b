using System.Globalization;
using Microsoft.EntityFrameworkCore;
using Tamblor.Server.Storage;
using Tamblor.Server.Tournament.Entities;

namespace Tamblor.Server.Tournament;

/// <summary>
/// Ranks a tournament's entries: most prize coins won while it ran first, then fewer games, then earlier entry.
/// </summary>
internal static class Standings
{
    public static async Task<List<Standing>> RankAsync(ServerDbContext db, long tournamentId, CancellationToken cancellationToken) =>
        (await db.Set<TournamentEntry>().AsNoTracking()
            .Where(e => e.TournamentId == tournamentId)
            .ToListAsync(cancellationToken))
        .Select(e => (Entry: e, Score: Math.Max(0, e.LastEarnings - e.BaseEarnings), Games: Math.Max(0, e.LastGames - e.BaseGames)))
        .OrderByDescending(s => s.Score)
        .ThenBy(s => s.Games)
        .ThenBy(s => s.Entry.EnteredAt)
        .ThenBy(s => s.Entry.Id)
        .Select((s, i) => new Standing(s.Entry.Id, s.Entry.AccountId, s.Entry.Name, s.Entry.Picture, s.Score, s.Games, i + 1))
        .ToList();

    public static async Task<List<Standing>> FinalAsync(ServerDbContext db, long tournamentId, int count, CancellationToken cancellationToken) =>
        (await db.Set<TournamentEntry>().AsNoTracking()
            .Where(e => e.TournamentId == tournamentId && e.FinalRank != null)
            .OrderBy(e => e.FinalRank)
            .Take(count)
            .ToListAsync(cancellationToken))
        .Select(e => new Standing(e.Id, e.AccountId, e.Name, e.Picture, e.FinalScore ?? 0, e.FinalGames ?? 0, e.FinalRank ?? 0))
        .ToList();

    /// <summary>A statistic as the game writes it; an unreadable or missing one reads as 0.</summary>
    public static long Read(string? value) =>
        long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) ? number : 0;
}
