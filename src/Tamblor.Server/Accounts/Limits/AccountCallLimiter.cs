using System.Collections.Concurrent;
using Tamblor.Server.Hosting;
using Tamblor.Server.Realtime.Cluster;

namespace Tamblor.Server.Accounts.Limits;

/// <summary>
/// This server's shares of the accounts' call limits. A call takes a token from the local share; only an empty or
/// expired share asks the account's grain (an eighth of the limit at a time), and a refusal is remembered until
/// the window ends, so a flood costs no grain calls and an account within its limit few.
/// </summary>
internal sealed class AccountCallLimiter(IGrainFactory grains, RateLimitSettings settings, TimeProvider clock)
{
    private const int SweepEvery = 4096;
    private readonly ConcurrentDictionary<(string Account, AccountCall Call), Share> shares = new();
    private int calls;

    /// <summary>Zero when the call may go ahead, otherwise how long the account must wait.</summary>
    public async ValueTask<TimeSpan> TakeAsync(string accountId, AccountCall call)
    {
        SweepNowAndThen();
        var share = shares.GetOrAdd((accountId, call), _ => new Share());
        var now = clock.GetTimestamp();
        lock (share)
        {
            if (share.TryTake(now, out var wait))
            {
                return TimeSpan.Zero;
            }
            if (wait > TimeSpan.Zero)
            {
                return wait;
            }
        }
        var wanted = Math.Max(1, settings.For(call).PermitLimit / 8);
        var grant = await ClusterRetry.CallAsync(() => grains.GetGrain<IAccountCallsGrain>(accountId).Grant(call, wanted));
        lock (share)
        {
            return share.Refill(grant, clock.GetTimestamp(), clock.TimestampFrequency);
        }
    }

    // Shares of accounts gone quiet would otherwise pile up.
    private void SweepNowAndThen()
    {
        if (Interlocked.Increment(ref calls) % SweepEvery != 0)
        {
            return;
        }
        var now = clock.GetTimestamp();
        foreach (var (key, share) in shares)
        {
            lock (share)
            {
                if (share.ExpiresAt <= now)
                {
                    shares.TryRemove(key, out _);
                }
            }
        }
    }

    private sealed class Share
    {
        private int tokens;
        private bool exhausted;
        private long frequency = 1;

        public long ExpiresAt { get; private set; }

        // False with a zero wait when the grain must be asked.
        public bool TryTake(long now, out TimeSpan wait)
        {
            wait = TimeSpan.Zero;
            if (now >= ExpiresAt)
            {
                return false;
            }
            if (tokens > 0)
            {
                tokens--;
                return true;
            }
            if (exhausted)
            {
                wait = TimeSpan.FromSeconds((double)(ExpiresAt - now) / frequency);
            }
            return false;
        }

        public TimeSpan Refill(CallGrant grant, long now, long timestampFrequency)
        {
            frequency = timestampFrequency;
            // Calls refilling at once each bring a share of the same window: keep them all.
            tokens = now < ExpiresAt ? tokens + grant.Tokens : grant.Tokens;
            exhausted = grant.Tokens == 0;
            ExpiresAt = now + (long)(grant.Remaining.TotalSeconds * timestampFrequency);
            if (tokens == 0)
            {
                return grant.Remaining > TimeSpan.Zero ? grant.Remaining : TimeSpan.FromSeconds(1);
            }
            tokens--;
            return TimeSpan.Zero;
        }
    }
}
