using Tamblor.Server.Hosting;

namespace Tamblor.Server.Accounts.Limits;

/// <summary>
/// Fixed windows per kind of call that start with the first grant after the previous window ended. Nothing is
/// stored: an idle account's grain goes away, and with it only counts that no longer matter.
/// </summary>
internal sealed class AccountCallsGrain(RateLimitSettings settings, TimeProvider clock) : Grain, IAccountCallsGrain
{
    private readonly (DateTimeOffset End, int Granted)[] windows = new (DateTimeOffset, int)[Enum.GetValues<AccountCall>().Length];

    public Task<CallGrant> Grant(AccountCall call, int wanted)
    {
        var rule = settings.For(call);
        var now = clock.GetUtcNow();
        ref var window = ref windows[(int)call];
        if (now >= window.End)
        {
            window = (now + TimeSpan.FromSeconds(rule.WindowSeconds), 0);
        }
        var tokens = Math.Clamp(wanted, 0, Math.Max(0, rule.PermitLimit - window.Granted));
        window.Granted += tokens;
        return Task.FromResult(new CallGrant(tokens, window.End - now));
    }
}
