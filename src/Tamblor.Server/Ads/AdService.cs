/*
 * Picks house adverts in rotation and manages the life of a rewarded view. CreativeAsync checks
 * the request, takes the next advert and, for a rewarded video, stores a row under a random token
 * unless the account has reached its hourly limit. RedeemAsync later takes that token, checks
 * owner, expiry, watching time and balance against the row, then claims it with a conditional
 * update and adds the coins. The row's redeemed_at is what makes the credit happen once. The
 * rotation counter is held in memory and shared by concurrent requests, while the hourly limit and
 * the claims rest on the database.
 */
using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Ads;
using Tamblor.Server.Accounts.Coins;
using Tamblor.Server.Hosting;
using Tamblor.Server.Storage;

namespace Tamblor.Server.Ads;

/// <summary>
/// Serves the house adverts, and stands behind the reward of a rewarded video: each video served carries a view
/// token, and redeeming it credits the coins to the stored balance once, however often it is presented.
/// </summary>
internal sealed partial class AdService(IServerDbContextFactory contexts, StoreWriter writer, AdSettings settings, TimeProvider clock, ILogger<AdService> logger)
{
    private const int TokenBytes = 16;
    /// <summary>
    /// 16 bytes are 128 bits, and at 6 bits a character that takes 22 characters without padding.
    /// Change it together with TokenBytes and the length of the id column.
    /// </summary>
    private const int TokenLength = 22;

    // A video may report its reward a little before the full time the server counted from serving it.
    private static readonly TimeSpan Tolerance = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Sorted by name because a Dictionary promises no order; the names' ordinal order therefore
    /// sets the rotation.
    /// </summary>
    private readonly IReadOnlyList<HouseAdvert> adverts = [.. settings.HouseAdverts.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => a.Value)];
    /// <summary>
    /// Starts at -1 so that the first increment yields index 0.
    /// </summary>
    private int served = -1;

    public async Task<Outcome<AdCreative>> CreativeAsync(string accountId, string? kind, string? unitId)
    {
        if (!AdKinds.IsKnown(kind))
        {
            return new Failure(StatusCodes.Status404NotFound, AdErrors.UnknownKind, "Adverts come as banner, interstitial or rewarded.");
        }
        if (unitId is null || !UnitPattern().IsMatch(unitId))
        {
            return new Failure(StatusCodes.Status400BadRequest, AdErrors.InvalidUnit, "Name the advert unit as ca-app-pub-<16 digits>/<10 digits>.");
        }
        // Interlocked gives concurrent requests different numbers. The cast to uint keeps the
        // index from going negative when the counter passes int.MaxValue: the next value reads as
        // 2147483648, which with five adverts gives index 3, right after index 2. The modulo needs
        // at least one advert, which the settings validation demands.
        var ad = adverts[(int)((uint)Interlocked.Increment(ref served) % (uint)adverts.Count)];
        // Banners take the interstitial's seconds too; only a rewarded video has its own length.
        var seconds = kind == AdKinds.Rewarded ? settings.VideoSeconds : settings.InterstitialCloseSeconds;
        var creative = new AdCreative(kind!, unitId, ad.Title!, ad.Text!, ad.CallToAction!, ad.Art!, ad.Background!, ad.Accent!, ad.Ink!, seconds,
            string.IsNullOrEmpty(ad.Address) ? null : ad.Address);
        if (kind != AdKinds.Rewarded)
        {
            return creative;
        }
        var token = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(TokenBytes));
        var now = clock.GetUtcNow().UtcDateTime;
        var since = now.AddHours(-1);
        var expires = now.AddHours(settings.ViewTokenHours);
        // Stored with the row, so a later change of the setting does not alter what this view
        // pays.
        var coins = settings.RewardCoins;
        var limit = settings.RewardedPerHour;
        // One statement, so the count and the insert see the same rows even with several servers writing.
        var inserted = await writer.WriteAsync((db, ct) => db.Database.ExecuteSqlAsync(
            $"""
            INSERT INTO rewarded_views (id, account_id, unit_id, coins, served_at, expires_at)
            SELECT {token}, {accountId}, {unitId}, {coins}, {now}, {expires}
            WHERE (SELECT COUNT(*) FROM rewarded_views WHERE account_id = {accountId} AND served_at > {since}) < {limit}
            """,
            ct));
        // No row inserted means the WHERE clause failed. With a limit of 20, an account with 19
        // views in the past hour gets its twentieth, and the next request inserts nothing.
        if (inserted == 0)
        {
            return new Failure(StatusCodes.Status429TooManyRequests, AdErrors.RewardLimitReached,
                $"You can watch {limit} videos an hour. Please come back later.", RetryAfter: TimeSpan.FromHours(1));
        }
        logger.VideoServed(token[..6], unitId, accountId);
        return creative with { ViewToken = token, RewardCoins = coins, ExpiresAt = new DateTimeOffset(expires, TimeSpan.Zero) };
    }

    public async Task<Outcome<RedeemRewardResponse>> RedeemAsync(string accountId, RedeemRewardRequest request)
    {
        var token = request.ViewToken;
        // Tests length and the Base64Url alphabet first, so a malformed token costs no database
        // query.
        if (token is not { Length: TokenLength } || !token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidRequest, "Send the view token as the advert service gave it.");
        }
        // These checks only read and exist to give a precise refusal; the claim further down
        // decides who is credited. The block ends the read context before the write begins.
        await using (var db = contexts.CreateDbContext())
        {
            var view = await db.RewardedViews.AsNoTracking().FirstOrDefaultAsync(v => v.Id == token);
            var now = clock.GetUtcNow().UtcDateTime;
            // Another account's token gets the same answer as an unknown one, so the reply does
            // not reveal that the view exists.
            if (view is null || view.AccountId != accountId)
            {
                logger.RewardRefused(accountId, "unknown view");
                return new Failure(StatusCodes.Status404NotFound, AdErrors.ViewNotFound, "This video is not known.");
            }
            // This and the next two checks skip a view already redeemed, so repeating a redeemed
            // token, even after expiry, reaches the write and gets the usual answer with zero
            // coins.
            if (view.RedeemedAt is null && view.ExpiresAt <= now)
            {
                logger.RewardRefused(accountId, "expired");
                return new Failure(StatusCodes.Status409Conflict, AdErrors.ViewExpired, "This video's reward has expired.");
            }
            // For a 15 second video served at 12:00:00, a claim at 12:00:13 is refused, since 13 +
            // 1 is below 15, while one at 12:00:14 passes.
            if (view.RedeemedAt is null && now + Tolerance < view.ServedAt.AddSeconds(settings.VideoSeconds))
            {
                logger.RewardRefused(accountId, "video not finished");
                return new Failure(StatusCodes.Status409Conflict, AdErrors.VideoNotFinished, "Watch the whole video to earn its coins.");
            }
            if (view.RedeemedAt is null && CoinBalance.After(await CoinBalance.ReadAsync(db, accountId), view.Coins).Problem is { } problem)
            {
                logger.RewardRefused(accountId, problem);
                return new Failure(StatusCodes.Status409Conflict, AdErrors.BalanceRefused, problem);
            }
        }
        try
        {
            var at = clock.GetUtcNow().UtcDateTime;
            var (credited, balance) = await writer.WriteAsync(async (db, ct) =>
            {
                var coins = await db.RewardedViews.Where(v => v.Id == token).Select(v => v.Coins).FirstAsync(ct);
                // The condition on redeemed_at lets one of several simultaneous claims change the
                // row. That one sees a count of 1 and adds the coins; the others see 0 and only
                // read the balance.
                var claimed = await db.Database.ExecuteSqlAsync(
                    $"UPDATE rewarded_views SET redeemed_at = {at} WHERE id = {token} AND account_id = {accountId} AND redeemed_at IS NULL",
                    ct);
                return claimed == 1
                    ? (coins, await CoinBalance.AddAsync(db, accountId, coins, at, ct))
                    : (0, CoinBalance.Parse(await CoinBalance.ReadAsync(db, accountId, ct)));
            });
            if (credited > 0)
            {
                logger.RewardRedeemed(token[..6], accountId, credited, balance);
            }
            else
            {
                logger.RewardRepeated(token[..6], accountId);
            }
            // Zero credited marks a repeat, which is unambiguous because the settings allow no
            // reward below 1 coin.
            return new RedeemRewardResponse(credited, credited == 0, balance);
        }
        catch (CoinBalanceException ex)
        {
            // The balance may have changed since the check above, so a refusal during the write
            // gets the same conflict answer.
            logger.RewardRefused(accountId, ex.Message);
            return new Failure(StatusCodes.Status409Conflict, AdErrors.BalanceRefused, ex.Message);
        }
    }

    [GeneratedRegex("^ca-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitPattern();
}
