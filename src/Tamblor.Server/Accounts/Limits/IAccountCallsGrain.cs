namespace Tamblor.Server.Accounts.Limits;

/// <summary>One account's calls after sign-in, counted on every server of the cluster together.</summary>
internal interface IAccountCallsGrain : IGrainWithStringKey
{
    /// <summary>Up to <paramref name="wanted"/> calls of the account's limit in the current window.</summary>
    Task<CallGrant> Grant(AccountCall call, int wanted);
}
