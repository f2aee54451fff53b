namespace Tamblor.Server.Realtime.Limits;

/// <summary>
/// The door to per-account limits on this server. A hub connection opens its account's budget when it connects
/// and closes it when it ends; the connections of one account on this server share one <see cref="AccountBudget"/>.
/// </summary>
internal sealed class AccountLimits(IGrainFactory grains, RealtimeSettings settings, TimeProvider clock)
{
    private readonly Dictionary<string, AccountBudget> open = new(StringComparer.Ordinal);

    public AccountBudget Open(string accountId)
    {
        lock (open)
        {
            if (!open.TryGetValue(accountId, out var budget))
            {
                budget = new AccountBudget(accountId, Grain(accountId), settings, clock);
                open[accountId] = budget;
            }
            budget.Holders++;
            return budget;
        }
    }

    public void Close(AccountBudget budget)
    {
        lock (open)
        {
            if (--budget.Holders == 0)
            {
                open.Remove(budget.AccountId);
            }
        }
    }

    public IAccountLimitsGrain Grain(string accountId) => grains.GetGrain<IAccountLimitsGrain>(accountId);
}
