namespace Tamblor.Server.Accounts.Lockout;

/// <summary>
/// Counts wrong passwords within a window; the count that reaches the limit locks the address for a while.
/// Nothing is stored: a restarted cluster forgets the counts, which only lets an attacker start over.
/// </summary>
internal sealed class PasswordAttemptsGrain(LockoutSettings settings, TimeProvider clock) : Grain, IPasswordAttemptsGrain
{
    private int failures;
    private DateTimeOffset windowEnd;
    private DateTimeOffset lockedUntil;

    public Task<TimeSpan> LockedFor() => Task.FromResult(Remaining(clock.GetUtcNow()));

    public Task<TimeSpan> Failed()
    {
        var now = clock.GetUtcNow();
        if (Remaining(now) > TimeSpan.Zero)
        {
            return Task.FromResult(Remaining(now));
        }
        if (now >= windowEnd)
        {
            failures = 0;
            windowEnd = now + settings.Window;
        }
        if (++failures < settings.MaxFailedPasswords)
        {
            DelayDeactivation(windowEnd - now);
            return Task.FromResult(TimeSpan.Zero);
        }
        failures = 0;
        lockedUntil = now + settings.Lock;
        // The lock must outlast an idle spell of the grain.
        DelayDeactivation(settings.Lock);
        return Task.FromResult(settings.Lock);
    }

    public Task Succeeded()
    {
        failures = 0;
        return Task.CompletedTask;
    }

    public Task Cleared()
    {
        failures = 0;
        lockedUntil = default;
        return Task.CompletedTask;
    }

    private TimeSpan Remaining(DateTimeOffset now) => lockedUntil > now ? lockedUntil - now : TimeSpan.Zero;
}
