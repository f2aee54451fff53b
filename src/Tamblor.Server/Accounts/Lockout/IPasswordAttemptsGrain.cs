namespace Tamblor.Server.Accounts.Lockout;

/// <summary>
/// Failed passwords for one e-mail address (normalized), on every server of the cluster. Keyed by the address
/// rather than the account, so an address without an account behaves the same and tells nothing.
/// </summary>
internal interface IPasswordAttemptsGrain : IGrainWithStringKey
{
    /// <summary>How long sign-ins with this address are still refused; zero when they are not.</summary>
    Task<TimeSpan> LockedFor();

    /// <summary>Counts a wrong password; answers how long the address is now locked (zero when it is not).</summary>
    Task<TimeSpan> Failed();

    Task Succeeded();

    /// <summary>Forgets the failures and ends a lock: the password was just reset by the mailbox's owner.</summary>
    Task Cleared();
}
