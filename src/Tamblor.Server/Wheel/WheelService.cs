using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Wheel;
using Tamblor.Server.Accounts.Coins;
using Tamblor.Server.Hosting;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Wheel;

/// <summary>
/// The fortune wheel's authority: the server's clock decides when a free spin is due, the server draws the sector,
/// and the prize (less the price of a paid spin) goes to the stored "Coins" in the transaction that takes the spin,
/// so every spin is credited exactly once.
/// </summary>
internal sealed class WheelService(
    IServerDbContextFactory contexts, StoreWriter writer, WheelSettings settings, TimeProvider clock, ILogger<WheelService> logger)
{
    private static readonly TimeSpan ReadyEarly = TimeSpan.FromSeconds(1) - TimeSpan.FromTicks(1);

    private readonly WheelSectorInfo[] sectors = [.. settings.EffectiveSectors.Select(s => new WheelSectorInfo(s.Coins, s.Weight))];
    private readonly int[] weights = [.. settings.EffectiveSectors.Select(s => s.Weight)];

    public async Task<WheelStatusResponse> StatusAsync(string accountId)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        var last = await LastFreeTurnAsync(accountId);
        await using var db = contexts.CreateDbContext();
        var balance = CoinBalance.Parse(await CoinBalance.ReadAsync(db, accountId));
        return new WheelStatusResponse(
            sectors, settings.TurnCost, settings.PaidTurnsEnabled, settings.FreeTurnIntervalSeconds,
            Utc(last), Utc(last + settings.FreeTurnInterval), Utc(now), balance);
    }

    public async Task<Outcome<SpinResponse>> SpinAsync(string accountId, SpinRequest request)
    {
        var now = clock.GetUtcNow().UtcDateTime;
        if (!request.Free && !settings.PaidTurnsEnabled)
        {
            return Refused(accountId, WheelErrors.PaidTurnsDisabled, "Paid spins are switched off.");
        }
        var cost = request.Free ? 0 : settings.TurnCost;
        var sector = WheelDraw.Pick(weights, RandomNumberGenerator.GetInt32);
        var prize = sectors[sector].Coins;
        if (cost > 0 && await PriceProblemAsync(accountId, cost) is { } problem)
        {
            return Refused(accountId, WheelErrors.NotEnoughCoins, problem);
        }
        // The game shows "Ready!" once no whole second is left, so a spin that close to due is taken as due.
        var dueBefore = now - settings.FreeTurnInterval + ReadyEarly;
        int? balance;
        try
        {
            balance = await writer.WriteAsync(async (db, ct) =>
            {
                if (request.Free && !await ClaimFreeTurnAsync(db, accountId, now, dueBefore, ct))
                {
                    return (int?)null;
                }
                return await CoinBalance.AddAsync(db, accountId, prize - cost, now, ct, atLeast: cost > 0 ? cost : null);
            });
        }
        catch (CoinBalanceException ex)
        {
            return Refused(accountId, cost > 0 ? WheelErrors.NotEnoughCoins : AccountErrors.InvalidRequest, ex.Message);
        }
        var last = await LastFreeTurnAsync(accountId);
        if (balance is null)
        {
            var wait = last + settings.FreeTurnInterval - now;
            return Refused(accountId, WheelErrors.FreeTurnNotDue, $"Your next free spin is due in {Countdown(wait)}.");
        }
        logger.Spun(accountId, request.Free ? "free" : "paid", sector, prize, cost, balance.Value);
        return new SpinResponse(sector, prize, cost, balance.Value, Utc(last), Utc(last + settings.FreeTurnInterval), Utc(now));
    }

    // The update takes the row's lock, so of two spins at once on any number of servers only one finds it due.
    private static async Task<bool> ClaimFreeTurnAsync(ServerDbContext db, string accountId, DateTime now, DateTime dueBefore, CancellationToken ct)
    {
        var claimed = await db.Database.ExecuteSqlAsync(
            $"UPDATE wheel_states SET last_free_turn_at = {now} WHERE account_id = {accountId} AND last_free_turn_at <= {dueBefore}", ct);
        if (claimed == 0)
        {
            claimed = await db.Database.ExecuteSqlAsync(
                $"""
                INSERT INTO wheel_states (account_id, last_free_turn_at)
                SELECT {accountId}, {now} WHERE EXISTS (SELECT 1 FROM accounts WHERE id = {accountId} AND created_at <= {dueBefore})
                ON CONFLICT DO NOTHING
                """,
                ct);
        }
        return claimed == 1;
    }

    // Checked before the write too, so that a spin the balance cannot pay fails no batch of others' writes.
    private async Task<string?> PriceProblemAsync(string accountId, int cost)
    {
        await using var db = contexts.CreateDbContext();
        var stored = await CoinBalance.ReadAsync(db, accountId);
        return CoinBalance.After(stored, 0).Problem
            ?? (CoinBalance.Parse(stored) < cost ? $"This costs {cost} coins; the balance is {CoinBalance.Parse(stored)}." : null);
    }

    private async Task<DateTime> LastFreeTurnAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        var state = await db.WheelStates.AsNoTracking().Where(w => w.AccountId == accountId).Select(w => (DateTime?)w.LastFreeTurnAt).FirstOrDefaultAsync();
        return state ?? await db.Accounts.AsNoTracking().Where(a => a.Id == accountId).Select(a => a.CreatedAt).FirstAsync();
    }

    private Failure Refused(string accountId, string error, string message)
    {
        logger.SpinRefused(accountId, message);
        return new Failure(StatusCodes.Status409Conflict, error, message);
    }

    private static string Countdown(TimeSpan wait)
    {
        var seconds = Math.Max(1, (long)Math.Ceiling(wait.TotalSeconds));
        return $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}";
    }

    private static DateTimeOffset Utc(DateTime time) => new(DateTime.SpecifyKind(time, DateTimeKind.Utc), TimeSpan.Zero);
}
