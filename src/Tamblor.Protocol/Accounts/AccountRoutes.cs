/*
 * Builds the account API's paths: fixed ones are constants, and those that name an account come
 * from methods that escape its id.
 */
namespace Tamblor.Protocol.Accounts;

/// <summary>Paths of the account API, relative to the server's base address.</summary>
public static class AccountRoutes
{
    public const string LoginWithCustomId = "/api/accounts/login/custom-id";
    public const string LoginWithEmail = "/api/accounts/login/email";
    public const string LoginWithSocial = "/api/accounts/login/social";
    public const string Register = "/api/accounts/register";
    public const string SendRecoveryEmail = "/api/accounts/recovery";
    public const string SignOut = "/api/accounts/signout";
    public const string Me = "/api/accounts/me";
    public const string LinkSocial = "/api/accounts/me/link-social";
    public const string DisplayName = "/api/accounts/me/display-name";
    public const string Friends = "/api/accounts/me/friends";
    public const string Blocked = "/api/accounts/me/blocked";
    public const string Coins = "/api/accounts/me/coins";

    /// <summary>The ticket travels as "Authorization: Bearer {ticket}" on every call after sign-in.</summary>
    public const string TicketScheme = "Bearer";

    /// <summary>
    /// Escaping keeps the id within one path segment: "a/b" gives /api/accounts/a%2Fb/data, not an
    /// extra level.
    /// </summary>
    public static string UserData(string accountId) => $"/api/accounts/{Uri.EscapeDataString(accountId)}/data";

    /// <summary>
    /// Extends the Friends constant, so changing that moves this path too; "a b" gives
    /// /api/accounts/me/friends/a%20b.
    /// </summary>
    public static string Friend(string friendAccountId) => $"{Friends}/{Uri.EscapeDataString(friendAccountId)}";

    /// <summary>
    /// An empty id yields the Blocked path with a trailing slash, while a null one throws in
    /// EscapeDataString.
    /// </summary>
    public static string BlockedAccount(string accountId) => $"{Blocked}/{Uri.EscapeDataString(accountId)}";
}
