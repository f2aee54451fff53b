/*
 * Carries the account API's request and response bodies as JSON; under the options of
 * AccountsJson, a null field such as Email is left out when written.
 */
namespace Tamblor.Protocol.Accounts;

public sealed record AccountInfo(
    string AccountId,
    string? DisplayName,
    string? Email,
    string? Username,
    string? SocialId,
    bool HasCustomId,
    DateTimeOffset CreatedAt);

public sealed record LinkSocialRequest(string AccessToken, bool ForceLink = false);

public sealed record LinkSocialResponse(string SocialId);

public sealed record UpdateDisplayNameRequest(string DisplayName);

public sealed record UpdateDisplayNameResponse(string DisplayName);
