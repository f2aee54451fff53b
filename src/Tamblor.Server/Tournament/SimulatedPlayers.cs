/*
 * Fills a tournament with made-up guests, one after another: each is signed in, named, entered,
 * and then given games and winnings in its record. Entering has to come before those statistics
 * are written, because the entry's baseline is the record at entry and the score counts only what
 * is added later. A failed sign-in or record write throws and ends the run, and the players
 * already made stay.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Tamblor.Protocol.Accounts;
using Tamblor.Server.Accounts.Data;
using Tamblor.Server.Accounts.SignIn;

namespace Tamblor.Server.Tournament;

/// <summary>
/// Guest players made for trying a leaderboard: each enters the tournament and then writes to its record what the
/// game writes after its matches (games played, prizes won), so the standings come from the same place as real ones.
/// </summary>
internal sealed class SimulatedPlayers(SignInService signIn, UserDataService records, TournamentService tournaments, TimeProvider clock)
{
    private static readonly string[] Names =
    [
        "Aarav Sharma", "Vivaan Patel", "Aditya Verma", "Ishaan Reddy", "Arjun Nair", "Kabir Mehta", "Rohan Gupta",
        "Vihaan Joshi", "Ananya Iyer", "Diya Kapoor", "Saanvi Rao", "Priya Menon", "Meera Pillai", "Kavya Das",
    ];

    private static readonly int[] Prizes = [500, 1000, 2500, 5000, 10000];

    [SuppressMessage("Security", "CA5394:Do not use insecure randomness", Justification = "Made-up match results, repeatable by seed; no secret depends on them.")]
    public async Task<int> FillAsync(long tournamentId, int count, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            // The id is built from the tournament, the seed and the index, so a second run with
            // the same arguments signs in with the same ids.
            var login = await signIn.LoginWithCustomIdAsync(new CustomIdLoginRequest(
                string.Create(CultureInfo.InvariantCulture, $"tournament-{tournamentId}-sim-{seed}-{i}")));
            var accountId = login.Value?.AccountId ?? throw new InvalidOperationException(login.Failure?.Message);
            // Names repeat after 14 players and the number keeps them apart: index 14 becomes
            // "Aarav Sharma 15".
            var name = string.Create(CultureInfo.InvariantCulture, $"{Names[i % Names.Length]} {i + 1}");
            name = name.Length > TournamentRules.MaxEntryNameLength ? name[..TournamentRules.MaxEntryNameLength] : name;
            var picture = string.Create(CultureInfo.InvariantCulture, $"avatar_{i % 20}");
            await Write(accountId, new() { [UserDataService.PlayerNameKey] = name });
            await tournaments.EnterAsync(tournamentId, accountId, name, picture, clock.GetUtcNow().UtcDateTime);

            var record = (await records.GetAsync(accountId)).Value!.Data;
            // The new results are added to what the record already holds, so the totals do not
            // fall when a player had some before; a missing statistic starts at 0.
            var games = Standings.Read(record.GetValueOrDefault(TournamentRules.GamesKey)?.Value);
            var earnings = Standings.Read(record.GetValueOrDefault(TournamentRules.EarningsKey)?.Value);
            // The upper bound is exclusive, so 1 to 29 games are played.
            var played = random.Next(1, 30);
            // Each game wins with a chance of one in three and then draws one of the prizes. The
            // most possible is 29 times 10000, or 290000, well within an int.
            var won = Enumerable.Range(0, played).Sum(_ => random.Next(3) == 0 ? Prizes[random.Next(Prizes.Length)] : 0);
            await Write(accountId, new()
            {
                [TournamentRules.GamesKey] = (games + played).ToString(CultureInfo.InvariantCulture),
                [TournamentRules.EarningsKey] = (earnings + won).ToString(CultureInfo.InvariantCulture),
            });
        }
        return count;
    }

    /// <summary>
    /// Turns a refused write into an exception, so FillAsync does not go on with a half-written
    /// player.
    /// </summary>
    private async Task Write(string accountId, Dictionary<string, string> values)
    {
        var written = await records.UpdateAsync(accountId, new UpdateUserDataRequest(values));
        if (written.Failure is { } failure)
        {
            throw new InvalidOperationException(failure.Message);
        }
    }
}
