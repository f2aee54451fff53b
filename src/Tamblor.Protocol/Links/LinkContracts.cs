namespace Tamblor.Protocol.Links;

/// <summary>
/// A short link to a piece of content. RoomCode, when given, is the eight-digit code of a private room that the
/// link's page names.
/// </summary>
public sealed record CreateLinkRequest(
    string? CanonicalIdentifier,
    string? Title,
    string? Description,
    int ContentIndexMode,
    IReadOnlyList<string>? Tags,
    string? Feature,
    string? RoomCode);

public sealed record CreateLinkResponse(string Url, string Code);

/// <summary>What a short link carries, answered to anyone who has its code; Referrer is the account that made it.</summary>
public sealed record LinkInfo(
    string Code,
    string Url,
    string CanonicalIdentifier,
    string Title,
    string Description,
    int ContentIndexMode,
    IReadOnlyList<string> Tags,
    string Feature,
    string? RoomCode,
    string Referrer,
    DateTimeOffset CreatedAt);

public sealed record ReferralResponse(string Referrer, int Amount, string Bucket);

public sealed record CreditTransaction(int Type, string Id, string Bucket, int Amount, string Date);

public sealed record CreditEventMetadata(string? Ip);

public sealed record CreditEvent(string Name, CreditEventMetadata? Metadata);

/// <summary>
/// One entry of an account's credit history. The referrer sees the credit it earned; the new account sees the
/// referral it arrived by, with its own address. Neither sees the other's address.
/// </summary>
public sealed record CreditHistoryEntry(CreditTransaction? Transaction, CreditEvent? Event, string? Referrer, string? Referree);
