using Tamblor.Server.Realtime.Cluster;

namespace Tamblor.Server.Realtime.Limits;

/// <summary>
/// This server's shares of one account's budgets, used by all the account's connections here. A send takes a
/// token from the local share; only an empty or expired share asks the account's grain, and a refusal from the
/// grain is remembered until its window ends, so a flood costs no grain calls.
/// </summary>
internal sealed class AccountBudget
{
    private readonly Share[] shares = Array.ConvertAll(Enum.GetValues<SendLimit>(), _ => new Share());
    private readonly IAccountLimitsGrain grain;
    private readonly RealtimeSettings settings;
    private readonly TimeProvider clock;

    public AccountBudget(string accountId, IAccountLimitsGrain grain, RealtimeSettings settings, TimeProvider clock)
    {
        AccountId = accountId;
        this.grain = grain;
        this.settings = settings;
        this.clock = clock;
    }

    public string AccountId { get; }

    /// <summary>Connections of the account on this server that use the budget.</summary>
    public int Holders { get; set; }

    /// <summary>Counts one send against the account's budget; anything but <see cref="LimitVerdict.Allowed"/> means do not send.</summary>
    public ValueTask<LimitVerdict> TryAcquireAsync(SendLimit limit)
    {
        var share = shares[(int)limit];
        lock (share)
        {
            if (share.TryTake(clock.GetTimestamp()) is { } verdict)
            {
                return ValueTask.FromResult(verdict);
            }
        }
        return RefillAsync(limit, share);
    }

    /// <summary>Drops this server's share, so the next send asks the grain (after the grain changed its mind).</summary>
    public void Forget(SendLimit limit)
    {
        var share = shares[(int)limit];
        lock (share)
        {
            share.ExpiresAt = 0;
        }
    }

    private async ValueTask<LimitVerdict> RefillAsync(SendLimit limit, Share share)
    {
        // A quarter of a per-second budget at a time: one grain call per window for an account within its limit,
        // and shares left for its connections on other servers. Per-minute sends are rare and go one at a time, so
        // no share of a long window is lost when this server's connections of the account end.
        var wanted = RealtimeSettings.Window(limit) > TimeSpan.FromSeconds(1) ? 1 : Math.Max(1, (settings.Budget(limit) + 3) / 4);
        var grant = await ClusterRetry.CallAsync(() => grain.Grant(limit, wanted));
        lock (share)
        {
            return share.Refill(grant, clock.GetTimestamp(), clock.TimestampFrequency);
        }
    }

    private sealed class Share
    {
        private int tokens;
        private bool exhausted;
        private bool blocked;

        public long ExpiresAt { get; set; }

        // Null when the share cannot decide and the grain must be asked.
        public LimitVerdict? TryTake(long now)
        {
            if (now >= ExpiresAt)
            {
                return null;
            }
            if (tokens > 0)
            {
                tokens--;
                return LimitVerdict.Allowed;
            }
            return exhausted ? Refused : null;
        }

        public LimitVerdict Refill(LimitGrant grant, long now, long frequency)
        {
            // Connections refilling at once each bring a share of the same window: keep them all.
            tokens = now < ExpiresAt ? tokens + grant.Tokens : grant.Tokens;
            exhausted = grant.Tokens == 0;
            blocked = grant.Blocked;
            ExpiresAt = now + (long)(grant.Remaining.TotalSeconds * frequency);
            if (tokens == 0)
            {
                return Refused;
            }
            tokens--;
            return LimitVerdict.Allowed;
        }

        private LimitVerdict Refused => blocked ? LimitVerdict.Blocked : LimitVerdict.Throttled;
    }
}
