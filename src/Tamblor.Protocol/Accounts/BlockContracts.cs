namespace Tamblor.Protocol.Accounts;

/// <summary>An account the signed-in player blocked, with its display name and when it was blocked.</summary>
public sealed record BlockedAccount(string AccountId, string? DisplayName, DateTimeOffset BlockedAt);

/// <summary>The player's blocked accounts, the most recently blocked first.</summary>
public sealed record BlockedResponse(IReadOnlyList<BlockedAccount> Blocked);

public sealed record BlockRequest(string AccountId);
