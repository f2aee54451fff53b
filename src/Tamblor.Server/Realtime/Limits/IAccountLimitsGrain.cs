using Orleans.Concurrency;

namespace Tamblor.Server.Realtime.Limits;

/// <summary>
/// One account's sending budgets across all its connections and every server of the cluster, its run of failed
/// room joins, and the rooms it created that still exist. Servers take shares of a budget and count them locally.
/// </summary>
internal interface IAccountLimitsGrain : IGrainWithStringKey
{
    /// <summary>Up to <paramref name="wanted"/> sends of the account's budget in the current window.</summary>
    Task<LimitGrant> Grant(SendLimit limit, int wanted);

    /// <summary>A join found no room; answers true when this failure blocks further joins.</summary>
    Task<bool> JoinFailed();

    Task JoinSucceeded();

    /// <summary>Counts a room the account is creating; false when it has as many as it may.</summary>
    Task<bool> TakeRoom(string roomName);

    /// <summary>The room ended, or was never created.</summary>
    [OneWay]
    Task ReleaseRoom(string roomName);
}
