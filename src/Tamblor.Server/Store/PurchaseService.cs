/*
 * Takes a purchase from its start to the coins on the account. A new row waits for the player's
 * answer; once confirmed, it is handed to the game as a signed receipt, and presenting that
 * receipt consumes the row and adds the coins. Each state change is a conditional SQL statement
 * sent through StoreWriter, and its affected row count tells whether this call made the change.
 * Lookups outside those writes use short-lived contexts of their own, so what they return may be
 * out of date by the time a write runs.
 */
using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.EntityFrameworkCore;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Store;
using Tamblor.Server.Accounts;
using Tamblor.Server.Hosting;
using Tamblor.Server.Storage;
using Tamblor.Server.Store.Entities;

namespace Tamblor.Server.Store;

/// <summary>
/// Coin-pack purchases: started by the game, confirmed or cancelled by the player on the confirmation page,
/// and consumed with the signed receipt, which credits the coins to the account's stored record once.
/// </summary>
internal sealed class PurchaseService(
    IServerDbContextFactory contexts, StoreWriter writer, StoreCatalogue catalogue, ReceiptSigner signer, StoreSettings settings,
    ServerAddresses addresses, TimeProvider clock, ILogger<PurchaseService> logger)
{
    /// <summary>
    /// Key of the user_data row that holds the balance as text. The check before the write and the
    /// credit itself must use the same key.
    /// </summary>
    public const string CoinsKey = "Coins";

    private const int IdBytes = 16;
    /// <summary>
    /// Length of IdBytes in unpadded Base64Url: 16 bytes are 128 bits, at 6 bits a character 21.3,
    /// so 22. Change both together, or IsPurchaseId refuses every new id.
    /// </summary>
    private const int IdLength = 22;
    private const int BalanceAttempts = 8;

    /// <summary>
    /// The leading slash is trimmed so that the route resolves below PublicBase; with it, a path in
    /// the base would be dropped. The id needs no escaping, as its alphabet is valid in a query.
    /// </summary>
    public Uri ConfirmAddress(string purchaseId) =>
        new(addresses.PublicBase, $"{StoreRoutes.ConfirmPage.TrimStart('/')}?{StoreRoutes.PurchaseParameter}={purchaseId}");

    public async Task<Outcome<StartPurchaseResponse>> StartAsync(string accountId, StartPurchaseRequest request)
    {
        var product = catalogue.Find(request.ProductId);
        if (product is null)
        {
            return new Failure(StatusCodes.Status404NotFound, StoreErrors.UnknownProduct, "This product is not on sale.");
        }
        var id = Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(IdBytes));
        var now = clock.GetUtcNow().UtcDateTime;
        // Start of a sliding hour. Every row the account created in it counts, cancelled and
        // expired ones too: with a limit of 5 and 5 such rows, 5 < 5 is false and nothing is
        // inserted.
        var since = now.AddHours(-1);
        var expires = now.AddMinutes(settings.ConfirmMinutes);
        var limit = settings.PurchasesPerHour;
        // One statement, so the count and the insert see the same rows even with several servers writing.
        var inserted = await writer.WriteAsync((db, ct) => db.Database.ExecuteSqlAsync(
            $"""
            INSERT INTO purchases (id, account_id, product_id, coins, price, state, created_at, expires_at, coins_credited)
            SELECT {id}, {accountId}, {product.ProductId}, {product.Coins}, {product.Price}, {(int)PurchaseState.Awaiting}, {now}, {expires}, 0
            WHERE (SELECT COUNT(*) FROM purchases WHERE account_id = {accountId} AND created_at > {since}) < {limit}
            """,
            ct));
        // No row inserted means the limit refused it. An hour is the longest wait needed, as by
        // then every purchase counted now has left the window.
        if (inserted == 0)
        {
            return new Failure(StatusCodes.Status429TooManyRequests, StoreErrors.PurchaseLimitReached,
                $"You can start {limit} purchases an hour. Please try again later.", RetryAfter: TimeSpan.FromHours(1));
        }
        logger.PurchaseStarted(id[..6], product.ProductId, accountId);
        // expires comes from a UTC clock reading, so the zero offset is its true one.
        return new StartPurchaseResponse(id, ConfirmAddress(id).ToString(), new DateTimeOffset(expires, TimeSpan.Zero));
    }

    /// <summary>
    /// Answers null for a malformed id, without asking the database, just as for an unknown one.
    /// The row is untracked: changing it saves nothing.
    /// </summary>
    public async Task<Purchase?> FindAsync(string? purchaseId)
    {
        if (!IsPurchaseId(purchaseId))
        {
            return null;
        }
        await using var db = contexts.CreateDbContext();
        return await db.Purchases.AsNoTracking().FirstOrDefaultAsync(p => p.Id == purchaseId);
    }

    /// <summary>The player's answer on the confirmation page; only a purchase still waiting, and not expired, takes one.</summary>
    public async Task<Outcome<Purchase>> DecideAsync(string? purchaseId, bool confirm)
    {
        var purchase = await FindAsync(purchaseId);
        if (purchase is null)
        {
            return new Failure(StatusCodes.Status404NotFound, StoreErrors.PurchaseNotFound, "This purchase is not known.");
        }
        purchaseId = purchase.Id;
        // One reading serves both the UPDATE and the explanation of a refusal, so the two judge
        // expiry alike.
        var now = clock.GetUtcNow().UtcDateTime;
        var state = confirm ? PurchaseState.Confirmed : PurchaseState.Cancelled;
        // The WHERE clause decides, not the row read above: of two answers arriving together, one
        // changes the row and the other gets a count of 0.
        var changed = await writer.WriteAsync((db, ct) => db.Database.ExecuteSqlAsync(
            $"""
            UPDATE purchases SET state = {(int)state}, confirmed_at = {(confirm ? now : null)}
            WHERE id = {purchaseId} AND state = {(int)PurchaseState.Awaiting} AND expires_at > {now}
            """,
            ct));
        // Read again because the earlier copy predates the update. This one either explains the
        // refusal or is returned as the result.
        var after = await FindAsync(purchaseId);
        if (changed == 0)
        {
            return new Failure(StatusCodes.Status409Conflict, AccountErrors.InvalidRequest, State(after!, now) switch
            {
                PurchaseStates.Expired => "This purchase waited too long and has expired. Start it again in the game.",
                PurchaseStates.Cancelled => "This purchase was cancelled.",
                _ => "This purchase was already confirmed.",
            });
        }
        if (confirm)
        {
            logger.PurchaseConfirmed(purchaseId[..6], after!.ProductId, after.AccountId);
        }
        else
        {
            logger.PurchaseCancelled(purchaseId[..6], after!.ProductId, after.AccountId);
        }
        return after;
    }

    /// <summary>A purchase as its own account sees it; another account's is answered as unknown.</summary>
    public async Task<Outcome<PurchaseStatus>> StatusAsync(string accountId, string? purchaseId)
    {
        var purchase = await FindAsync(purchaseId);
        if (purchase is null || purchase.AccountId != accountId)
        {
            return new Failure(StatusCodes.Status404NotFound, StoreErrors.PurchaseNotFound, "This purchase is not known.");
        }
        // Only a confirmed purchase has a receipt: before that the player has not agreed, and
        // after consumption it has nothing left to credit.
        var receipt = purchase.State == PurchaseState.Confirmed ? Receipt(purchase) : null;
        return new PurchaseStatus(purchase.Id, purchase.ProductId, State(purchase, clock.GetUtcNow().UtcDateTime), receipt);
    }

    /// <summary>
    /// Receipts for purchases confirmed but not yet consumed, earliest confirmation first, with the
    /// id settling ties so the order is stable. They are signed anew on each call, after the rows
    /// are loaded, since signing cannot run as SQL.
    /// </summary>
    public async Task<PendingPurchasesResponse> PendingAsync(string accountId)
    {
        await using var db = contexts.CreateDbContext();
        var rows = await db.Purchases.AsNoTracking()
            .Where(p => p.AccountId == accountId && p.State == PurchaseState.Confirmed)
            .OrderBy(p => p.ConfirmedAt).ThenBy(p => p.Id)
            .ToListAsync();
        return new PendingPurchasesResponse([.. rows.Select(Receipt)]);
    }

    /// <summary>
    /// Marks the receipt's purchase consumed and credits its coins to the stored "Coins" in the same transaction,
    /// so a receipt credits exactly once however often, and from however many servers, it is presented.
    /// </summary>
    public async Task<Outcome<ConsumeResponse>> ConsumeAsync(string accountId, ConsumeRequest request)
    {
        // Fields missing from the request arrive as null, so the shape is checked before the
        // signer sees the receipt. The id check also guarantees enough characters for the
        // shortened id logged at the end.
        if (request.Receipt is not { } receipt || !IsPurchaseId(receipt.PurchaseId) || receipt.AccountId is null
            || receipt.ProductId is null || receipt.Signature is null)
        {
            return new Failure(StatusCodes.Status400BadRequest, AccountErrors.InvalidRequest, "Send the receipt as the store gave it.");
        }
        // The coins to credit are taken from the receipt, not from the row, so the signature must
        // be checked before that amount is used.
        if (!signer.IsGenuine(receipt))
        {
            logger.ReceiptRefused(accountId, "forged");
            return new Failure(StatusCodes.Status400BadRequest, StoreErrors.InvalidReceipt, "This receipt was not issued by this store.");
        }
        if (receipt.AccountId != accountId)
        {
            logger.ReceiptRefused(accountId, "another account's");
            return new Failure(StatusCodes.Status403Forbidden, StoreErrors.ReceiptOfAnotherAccount, "This receipt belongs to another account.");
        }
        var now = clock.GetUtcNow().UtcDateTime;
        // Without credit the purchase is still used up: it becomes Consumed with 0 coins credited
        // and the balance stays as it was.
        var credit = request.Credit ? receipt.Coins : 0;
        // Checked before the write too, so that a balance the player broke is refused without failing a batch of others' writes.
        if (await BalanceProblemAsync(accountId, credit) is { } problem)
        {
            logger.BalanceRefused(accountId, problem);
            return new Failure(StatusCodes.Status409Conflict, AccountErrors.InvalidRequest, problem);
        }
        int? balance;
        // The balance can change after the check above. AddCoinsAsync then throws inside the
        // transaction, which also undoes the Consumed mark, and the writer passes the exception on
        // to this await.
        try
        {
            // When a batch fails, the writer rolls it back and runs each write again alone, so
            // this delegate may run twice. It must have no effects except through db.
            balance = await writer.WriteAsync(async (db, ct) =>
            {
                var consumed = await db.Database.ExecuteSqlAsync(
                    $"""
                    UPDATE purchases SET state = {(int)PurchaseState.Consumed}, consumed_at = {now}, coins_credited = {credit}
                    WHERE id = {receipt.PurchaseId} AND account_id = {accountId} AND state = {(int)PurchaseState.Confirmed}
                    """,
                    ct);
                // Null means the UPDATE matched no confirmed row, so no coins are added. It is
                // kept apart from 0, which is a valid balance.
                return consumed == 0 ? (int?)null : await AddCoinsAsync(db, accountId, credit, now, ct);
            });
        }
        catch (BalanceException ex)
        {
            logger.BalanceRefused(accountId, ex.Message);
            return new Failure(StatusCodes.Status409Conflict, AccountErrors.InvalidRequest, ex.Message);
        }
        // Nothing was written. The row is looked up only to choose between the two refusals.
        if (balance is null)
        {
            var purchase = await FindAsync(receipt.PurchaseId);
            logger.ReceiptRefused(accountId, purchase is null ? "unknown" : "already consumed");
            return purchase is null
                ? new Failure(StatusCodes.Status404NotFound, StoreErrors.PurchaseNotFound, "This purchase is not known.")
                : new Failure(StatusCodes.Status409Conflict, StoreErrors.ReceiptAlreadyConsumed, "This purchase was already consumed; its coins were credited once.");
        }
        logger.PurchaseConsumed(receipt.PurchaseId[..6], receipt.ProductId, accountId, credit, balance.Value);
        return new ConsumeResponse(receipt.PurchaseId, receipt.ProductId, credit, balance.Value);
    }

    /// <summary>
    /// Tries the credit without writing, by the same rule AddCoinsAsync applies. Null means the
    /// coins fit.
    /// </summary>
    private async Task<string?> BalanceProblemAsync(string accountId, int coins)
    {
        await using var db = contexts.CreateDbContext();
        var stored = await db.UserData.AsNoTracking()
            .Where(d => d.AccountId == accountId && d.Key == CoinsKey)
            .Select(d => d.Value)
            .FirstOrDefaultAsync();
        return Credited(stored, coins).Problem;
    }

    /// <summary>
    /// No stored value counts as 0. A leading sign is accepted, but spaces, separators and decimals
    /// are not. When Problem is set, Balance is only a filler and must not be used.
    /// </summary>
    private static (int Balance, string? Problem) Credited(string? stored, int coins)
    {
        var before = 0;
        if (stored is not null && !int.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out before))
        {
            return (0, "The stored coin balance is not a number; nothing was credited.");
        }
        // Added as long so that overflow shows: 2147483600 + 100 gives 2147483700, above
        // int.MaxValue, and is refused instead of wrapping to a negative balance.
        var after = (long)before + coins;
        return after > int.MaxValue ? (0, "The coin balance cannot hold these coins; nothing was credited.") : ((int)after, null);
    }

    /// <summary>
    /// Checks the form only, and answers false for null; a well-formed id may still have no row.
    /// </summary>
    public static bool IsPurchaseId(string? id) =>
        id is { Length: IdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>
    /// Signs the coins stored on the row, so the receipt carries the amount fixed at the start.
    /// </summary>
    private PurchaseReceipt Receipt(Purchase purchase) => signer.Sign(purchase.Id, purchase.AccountId, purchase.ProductId, purchase.Coins);

    /// <summary>
    /// Expired is worked out here and never stored; the row stays Awaiting. Its arm must come
    /// before the plain Awaiting one, which would otherwise match first.
    /// </summary>
    private static string State(Purchase purchase, DateTime now) => purchase.State switch
    {
        PurchaseState.Awaiting when purchase.ExpiresAt <= now => PurchaseStates.Expired,
        PurchaseState.Awaiting => PurchaseStates.Awaiting,
        PurchaseState.Confirmed => PurchaseStates.Confirmed,
        PurchaseState.Cancelled => PurchaseStates.Cancelled,
        _ => PurchaseStates.Consumed,
    };

    // Compare-and-set on the stored text: a write of the game's own between the read and the update is not lost,
    // the credit is added to it instead.
    private static async Task<int> AddCoinsAsync(ServerDbContext db, string accountId, int coins, DateTime now, CancellationToken ct)
    {
        // Each attempt reads and adds afresh. With "100" stored and 50 to credit it writes "150"
        // only where the value is still "100"; if the game has written "90" meanwhile, no row
        // matches, and an attempt that reads "90" writes "140".
        for (var attempt = 0; attempt < BalanceAttempts; attempt++)
        {
            var stored = await db.UserData.AsNoTracking()
                .Where(d => d.AccountId == accountId && d.Key == CoinsKey)
                .Select(d => d.Value)
                .FirstOrDefaultAsync(ct);
            var (after, problem) = Credited(stored, coins);
            if (problem is not null)
            {
                throw new BalanceException(problem);
            }
            // Comes after the check, so an unreadable balance is refused even without credit.
            // Otherwise the balance is answered with no row created or touched.
            if (coins == 0)
            {
                return after;
            }
            var text = after.ToString(CultureInfo.InvariantCulture);
            // With nothing stored, another writer may insert the row first. ON CONFLICT then gives
            // a count of 0 instead of an error, which on PostgreSQL would abort the transaction,
            // and the next attempt can update that row.
            var written = stored is null
                ? await db.Database.ExecuteSqlAsync(
                    $"INSERT INTO user_data (account_id, \"key\", \"value\", updated_at) VALUES ({accountId}, {CoinsKey}, {text}, {now}) ON CONFLICT DO NOTHING", ct)
                : await db.Database.ExecuteSqlAsync(
                    $"UPDATE user_data SET \"value\" = {text}, updated_at = {now} WHERE account_id = {accountId} AND \"key\" = {CoinsKey} AND \"value\" = {stored}", ct);
            if (written == 1)
            {
                return after;
            }
        }
        // Throwing, rather than returning, rolls back the Consumed mark as well, so the same
        // receipt can be presented again.
        throw new BalanceException("The coin balance kept changing; nothing was credited. Please try again.");
    }

    /// <summary>
    /// A type of its own lets ConsumeAsync turn only balance refusals into a 409, while other
    /// failures pass through. The message is shown to the caller.
    /// </summary>
    private sealed class BalanceException(string message) : Exception(message);
}
