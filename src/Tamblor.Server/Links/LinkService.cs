/*
 * Creates short links, finds them, credits their creators for referred accounts and lists those
 * credits. A link is written by CreateAsync and read back by its code in FindAsync; a new account
 * can then claim it in ClaimAsync, which writes the referral row that HistoryAsync shows to both
 * sides. Each write is a single conditional INSERT sent through StoreWriter, and its row count
 * tells whether the condition held. Reads use a fresh context without tracking. Expected refusals
 * come back as a Failure in the Outcome, not as exceptions.
 */
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Links;
using Tamblor.Server.Hosting;
using Tamblor.Server.Links.Entities;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Links;

/// <summary>Short links, the referrals they bring and the credit history of an account.</summary>
internal sealed class LinkService(
    IServerDbContextFactory contexts, StoreWriter writer, LinkSettings settings, ServerAddresses addresses, TimeProvider clock, ILogger<LinkService> logger)
{
    public const string Bucket = "default";
    public const string ReferralEvent = "referral";
    public const string ArrivalEvent = "install";

    // Credits earned, in the history's transaction types; the only kind this service grants.
    private const int RewardType = 0;

    /// <summary>
    /// The prefix loses its leading slash so that it resolves below PublicBase: under a base path
    /// of /game/, a path starting with a slash would replace /game/ instead of extending it.
    /// </summary>
    public Uri ShortAddress(string code) => new(addresses.PublicBase, LinkRoutes.ShortPrefix.TrimStart('/') + code);

    public async Task<Outcome<CreateLinkResponse>> CreateAsync(string accountId, CreateLinkRequest request)
    {
        if (!LinkRequestRules.IsValid(request))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidRequest, LinkRequestRules.Message);
        }
        var code = NewCode();
        var now = clock.GetUtcNow().UtcDateTime;
        // The hour slides with the clock: at 14:20, links made after 13:20 count. With a limit of
        // 30 the insert goes through while at most 29 are counted.
        var since = now.AddHours(-1);
        var tags = string.Join(',', request.Tags ?? []);
        var description = request.Description ?? "";
        var limit = settings.LinksPerHour;
        // One statement, so the count and the insert see the same rows even with several servers writing.
        var inserted = await writer.WriteAsync((db, ct) => db.Database.ExecuteSqlAsync(
            $"""
            INSERT INTO short_links (code, creator_id, canonical_identifier, title, description, content_index_mode, tags, feature, room_code, created_at)
            SELECT {code}, {accountId}, {request.CanonicalIdentifier}, {request.Title}, {description}, {request.ContentIndexMode}, {tags}, {request.Feature}, {request.RoomCode}, {now}
            WHERE (SELECT COUNT(*) FROM short_links WHERE creator_id = {accountId} AND created_at > {since}) < {limit}
            """,
            ct));
        // The statement has no ON CONFLICT clause, so zero rows means the count had reached the
        // limit. RetryAfter names the full hour, the longest it can take until an older link drops
        // out of the count.
        if (inserted == 0)
        {
            return new Failure(StatusCodes.Status429TooManyRequests, LinkErrors.LinkLimitReached,
                $"You can create {limit} links an hour. Please try again later.", RetryAfter: TimeSpan.FromHours(1));
        }
        // IsValid has already refused a null feature, so the null-forgiving mark holds.
        logger.LinkCreated(code, request.Feature!, accountId);
        return new CreateLinkResponse(ShortAddress(code).ToString(), code);
    }

    public async Task<ShortLink?> FindAsync(string code)
    {
        // A malformed code is answered without opening a database context; callers get the same
        // null as for an unknown one.
        if (!LinkCode.IsWellFormed(code))
        {
            return null;
        }
        await using var db = contexts.CreateDbContext();
        return await db.ShortLinks.AsNoTracking().FirstOrDefaultAsync(l => l.Code == code);
    }

    /// <summary>
    /// Turns a stored row into the protocol's form. Empty tags need their own case, because
    /// splitting "" gives one empty tag instead of none. CreatedAt is stored in UTC, hence the zero
    /// offset.
    /// </summary>
    public LinkInfo Describe(ShortLink link) => new(
        link.Code,
        ShortAddress(link.Code).ToString(),
        link.CanonicalIdentifier,
        link.Title,
        link.Description,
        link.ContentIndexMode,
        link.Tags.Length == 0 ? [] : link.Tags.Split(','),
        link.Feature,
        link.RoomCode,
        link.CreatorId,
        new DateTimeOffset(link.CreatedAt, TimeSpan.Zero));

    /// <summary>Credits the link's creator for the caller's account, when that account is new and was never referred.</summary>
    public async Task<Outcome<ReferralResponse>> ClaimAsync(string accountId, string code, string? ip)
    {
        var link = await FindAsync(code);
        if (link is null)
        {
            return new Failure(StatusCodes.Status404NotFound, LinkErrors.LinkNotFound, "This link is not known.");
        }
        if (link.CreatorId == accountId)
        {
            return new Failure(StatusCodes.Status400BadRequest, LinkErrors.OwnLink, "Your own link cannot refer you.");
        }
        var now = clock.GetUtcNow().UtcDateTime;
        // With the default of 24 hours, an account created at 10:00 can be referred until just
        // before 10:00 the next day.
        var newSince = now.AddHours(-settings.ReferralWindowHours);
        var amount = settings.ReferralCredits;
        var transactionId = NewTransactionId();
        // The SELECT reads the caller's own account row, so it yields one row if the account is
        // new enough and none if it is too old or missing. ON CONFLICT DO NOTHING turns a repeated
        // claim, even one racing this one, into zero rows instead of an error, so the creator is
        // credited once.
        var inserted = await writer.WriteAsync((db, ct) => db.Database.ExecuteSqlAsync(
            $"""
            INSERT INTO referrals (referree_id, referrer_id, transaction_id, link_code, bucket, amount, claim_ip, created_at)
            SELECT id, {link.CreatorId}, {transactionId}, {link.Code}, {Bucket}, {amount}, {ip}, {now}
            FROM accounts WHERE id = {accountId} AND created_at > {newSince}
            ON CONFLICT DO NOTHING
            """,
            ct));
        // Zero rows has more than one cause, so a second look picks the message. An existing
        // referral is reported first, even if the account is by now too old as well.
        if (inserted == 0)
        {
            await using var db = contexts.CreateDbContext();
            return await db.Referrals.AsNoTracking().AnyAsync(r => r.ReferreeId == accountId)
                ? new Failure(StatusCodes.Status409Conflict, LinkErrors.AlreadyReferred, "This account was already referred.")
                : new Failure(StatusCodes.Status409Conflict, LinkErrors.NotNewAccount,
                    $"Only an account created in the last {settings.ReferralWindowHours} hours can be referred.");
        }
        logger.ReferralCredited(accountId, link.CreatorId, link.Code);
        return new ReferralResponse(link.CreatorId, amount, Bucket);
    }

    /// <summary>Newest first: the credits the account earned and the referral it arrived by.</summary>
    public async Task<IReadOnlyList<CreditHistoryEntry>> HistoryAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        // Matches the account in both roles. The transaction id breaks ties between equal times,
        // so the order is fixed and Take cuts at the same place each time.
        var rows = await db.Referrals.AsNoTracking()
            .Where(r => r.ReferrerId == accountId || r.ReferreeId == accountId)
            .OrderByDescending(r => r.CreatedAt).ThenBy(r => r.TransactionId)
            .Take(settings.HistorySize)
            .ToListAsync();
        // One row reads differently for each side: the referrer sees the credit but not the claim
        // address, while the referred account sees its own address and no transaction.
        return rows.Select(r => r.ReferrerId == accountId
            ? new CreditHistoryEntry(
                new CreditTransaction(RewardType, r.TransactionId, r.Bucket, r.Amount, Date(r.CreatedAt)),
                new CreditEvent(ReferralEvent, null),
                r.ReferrerId,
                r.ReferreeId)
            : new CreditHistoryEntry(null, new CreditEvent(ArrivalEvent, new CreditEventMetadata(r.ClaimIp)), r.ReferrerId, r.ReferreeId))
            .ToList();
    }

    /// <summary>
    /// The quoted 'Z' is literal text and converts nothing, so the value passed in must already be
    /// UTC.
    /// </summary>
    private static string Date(DateTime utc) => utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Draws from the cryptographic generator, so a new code cannot be predicted from earlier ones.
    /// </summary>
    private static string NewCode() => new(RandomNumberGenerator.GetItems<char>(LinkCode.Alphabet, LinkCode.Length));

    /// <summary>
    /// Eight random bytes become 16 lowercase hex digits.
    /// </summary>
    private static string NewTransactionId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
