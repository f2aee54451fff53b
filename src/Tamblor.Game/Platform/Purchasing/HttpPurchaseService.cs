/*
 * Sells products through the server's store API and tells an IStoreListener what happened.
 * Initialize fetches what is sold, gives the listener a Controller and then asks for purchases
 * left unconsumed. InitiatePurchase creates a purchase, opens its confirmation page and polls
 * through AnswerAsync; Finish then hands the receipt to the listener, which consumes it with
 * ConfirmPendingPurchase. Requests go through SendAsync off the loop, and Deliver posts their
 * outcomes back to the game's loop, until Dispose cancels the shared token and silences them.
 */
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using Tamblor.Engine;
using Tamblor.Protocol.Accounts;
using Tamblor.Protocol.Store;

namespace Tamblor.Game.Platform.Purchasing;

/// <summary>
/// The purchase service over the server's store API. A purchase is started on the server, confirmed by the player
/// on the page the browser opens, and watched until the player answers; consuming it makes the server credit the
/// coins, in the order of the account service's record writes.
/// </summary>
public sealed class HttpPurchaseService : IPurchaseService, IDisposable
{
    /// <summary>
    /// The pause between an answer and the next status request, so a slow server is asked less
    /// often.
    /// </summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);

    private readonly HttpClient http;
    /// <summary>
    /// Supplies the session ticket for requests and the write order in which consumptions are sent.
    /// </summary>
    private readonly HttpAccountService accounts;
    private readonly Logger log;

    // Ends the watching of a purchase when the game stops; the purchase stays on the server for the next start.
    private readonly CancellationTokenSource stopping = new();

    /// <summary>
    /// A handler passed in replaces the default transport and is disposed with the HttpClient. The
    /// default one renews pooled connections after five minutes, so a changed DNS entry is picked
    /// up.
    /// </summary>
    public HttpPurchaseService(Uri serverAddress, HttpAccountService accounts, Logger log, HttpMessageHandler? handler = null)
    {
        http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = serverAddress,
            Timeout = HttpAccountService.RequestTimeout,
        };
        this.accounts = accounts;
        this.log = log;
    }

    public void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products)
    {
        var game = GameInstance.Require();
        Start(
            () => SendAsync(HttpMethod.Get, StoreRoutes.Products, null, StoreJson.Default.ProductsResponse),
            sold =>
            {
                // Ids are compared exactly, including case. Only products both asked for and sold
                // reach the controller: asking for a and b when the store sells b and c leaves b,
                // with a warning for a.
                var wanted = products.Select(p => p.id).ToHashSet(StringComparer.Ordinal);
                var available = sold.Products.Where(p => wanted.Contains(p.ProductId)).Select(p => new StoreProduct(p.ProductId, p.Price)).ToList();
                // With nothing to sell no controller is made, so purchases confirmed earlier are
                // not restored either.
                if (available.Count == 0)
                {
                    listener.OnInitializeFailed("NoProductsAvailable");
                    return;
                }
                foreach (var missing in wanted.Except(available.Select(p => p.id)))
                {
                    log.Warning($"The store does not sell {missing}.");
                }
                // One object serves as controller and extensions. The listener receives it before
                // the restore starts, because ProcessPurchase needs a controller to consume with.
                var controller = new Controller(this, game, listener, available);
                listener.OnInitialized(controller, controller);
                controller.RestoreTransactions();
            },
            error => listener.OnInitializeFailed("PurchasingUnavailable: " + error));
    }

    public void Dispose()
    {
        // Cancelled first, so that requests and polls broken off by the disposal find the token
        // set and Deliver drops their outcome.
        stopping.Cancel();
        http.Dispose();
    }

    /// <summary>
    /// The leading slash is cut so the path resolves below the base address: with a base ending in
    /// /game/, "/store/x" would go to the host's root, while "store/x" goes to /game/store/x. The
    /// ticket is read for each request, so a newer session is used at once; without one the request
    /// goes out unauthenticated.
    /// </summary>
    private async Task<T> SendAsync<T>(HttpMethod method, string path, HttpContent? content, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> answer)
    {
        using var request = new HttpRequestMessage(method, path.TrimStart('/')) { Content = content };
        if (accounts.SessionTicket is { } ticket)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue(AccountRoutes.TicketScheme, ticket);
        }
        using var response = await http.SendAsync(request, stopping.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            throw new StoreException(await ReadErrorAsync(response).ConfigureAwait(false));
        }
        return await response.Content.ReadFromJsonAsync(answer).ConfigureAwait(false)
            ?? throw new StoreException($"The store answered {path} with an empty body.");
    }

    private static Task<string> ReadErrorAsync(HttpResponseMessage response) =>
        ServerErrorText.ReadAsync(response, error => $"{error.Error}: {error.Message}");

    // Off the loop for the network; the one outcome goes back to the loop of the instance that called.
    private void Start<T>(Func<Task<T>> call, Action<T> onSuccess, Action<string> onFailure) =>
        Deliver(GameInstance.Require(), Task.Run(call), onSuccess, onFailure);

    /// <summary>
    /// Takes a task that is already running, so that a consumption queued by the account service
    /// can share this path with Start. The default scheduler keeps the continuation itself off the
    /// loop; only the posted callback runs there.
    /// </summary>
    private void Deliver<T>(GameInstance game, Task<T> running, Action<T> onSuccess, Action<string> onFailure)
    {
        var context = game.Context;
        var stopped = stopping.Token;
        _ = running.ContinueWith(
            done =>
            {
                if (stopped.IsCancellationRequested)
                {
                    // The game stopped: nobody is left to tell, and what was under way is finished at the next start.
                    return;
                }
                if (done.IsCompletedSuccessfully)
                {
                    context.Post(_ => onSuccess(done.Result), null);
                    return;
                }
                var failure = done.Exception!.GetBaseException();
                // Refusals by the server, failed connections and unreadable answers are expected
                // and reach onFailure as text. A new exception type meant as a store failure must
                // be added here, or it is rethrown on the loop.
                if (failure is not (TaskCanceledException or StoreException or HttpRequestException or JsonException or NotSupportedException))
                {
                    // Not a store answer but a fault of ours: it surfaces on the loop like any other.
                    context.Post(_ => ExceptionDispatchInfo.Throw(failure), null);
                    return;
                }
                var error = failure is TaskCanceledException ? "The store did not answer in time." : failure.Message;
                context.Post(_ => onFailure(error), null);
            },
            TaskScheduler.Default);
    }

    /// <summary>
    /// Packs the whole receipt as JSON into the product, since ConfirmPendingPurchase reads it back
    /// from there to send it to the server.
    /// </summary>
    private static PurchasedProduct Product(PurchaseReceipt receipt) =>
        new(receipt.ProductId, receipt.PurchaseId, JsonSerializer.Serialize(receipt, StoreJson.Default.PurchaseReceipt));

    private sealed class Controller(HttpPurchaseService service, GameInstance game, IStoreListener listener, IReadOnlyList<StoreProduct> available)
        : IStoreController, IExtensionProvider
    {
        /// <summary>
        /// Set from InitiatePurchase until Finish or Fail, so one purchase at a time waits for the
        /// player. Consuming and restoring do not touch it.
        /// </summary>
        private bool purchasing;

        public IReadOnlyList<StoreProduct> products => available;

        public void InitiatePurchase(string productId)
        {
            if (purchasing)
            {
                listener.OnPurchaseFailed(productId, "ExistingPurchasePending");
                return;
            }
            if (available.All(p => p.id != productId))
            {
                listener.OnPurchaseFailed(productId, "ProductUnavailable");
                return;
            }
            // Set before the request leaves, so a second call made before the server answers is
            // refused too.
            purchasing = true;
            service.Start(
                () => service.SendAsync(HttpMethod.Post, StoreRoutes.Purchases,
                    JsonContent.Create(new StartPurchaseRequest(productId), StoreJson.Default.StartPurchaseRequest), StoreJson.Default.StartPurchaseResponse),
                started =>
                {
                    service.log.Info($"Purchase of {productId} waits for the player's confirmation in the browser.");
                    game.OpenUrl(started.ConfirmAddress);
                    service.Start(() => service.AnswerAsync(started), status => Finish(productId, status), error => Fail(productId, error));
                },
                error => Fail(productId, error));
        }

        /// <summary>
        /// Sends the receipt back to the server to be consumed. An unreadable receipt is reported
        /// at once, inside this call, and nothing is sent.
        /// </summary>
        public void ConfirmPendingPurchase(PurchasedProduct product, bool credit, Action<ConsumedPurchase> onConsumed, Action<string> onFailed)
        {
            PurchaseReceipt? receipt;
            try
            {
                receipt = JsonSerializer.Deserialize(product.receipt, StoreJson.Default.PurchaseReceipt);
            }
            catch (JsonException ex)
            {
                onFailed($"The receipt of {product.id} cannot be read: {ex.Message}");
                return;
            }
            // Queued among the account's record writes, because the server changes the stored
            // balance here and a write out of turn could conflict with it.
            var consuming = service.accounts.InWriteOrder(() => service.SendAsync(HttpMethod.Post, StoreRoutes.Consume,
                JsonContent.Create(new ConsumeRequest(receipt, credit), StoreJson.Default.ConsumeRequest), StoreJson.Default.ConsumeResponse));
            service.Deliver(game, consuming, answer => onConsumed(new ConsumedPurchase(answer.ProductId, answer.CoinsCredited, answer.Balance)), onFailed);
        }

        /// <summary>
        /// A failed listing is only logged and the listener hears nothing; the purchases can be
        /// asked for again later.
        /// </summary>
        public void RestoreTransactions() =>
            service.Start(
                () => service.SendAsync(HttpMethod.Get, StoreRoutes.Pending, null, StoreJson.Default.PendingPurchasesResponse),
                pending =>
                {
                    foreach (var receipt in pending.Purchases)
                    {
                        service.log.Info($"Finishing the purchase of {receipt.ProductId} confirmed earlier.");
                        listener.ProcessPurchase(Product(receipt));
                    }
                },
                error => service.log.Warning($"Purchases confirmed earlier could not be listed: {error}"));

        /// <summary>
        /// Clears the flag before calling the listener, so its callback may start the next
        /// purchase. A receipt, not the state's name, marks success; without one, Cancelled becomes
        /// "UserCancelled" and other states are passed on as they are.
        /// </summary>
        private void Finish(string productId, PurchaseStatus status)
        {
            purchasing = false;
            if (status.Receipt is { } receipt)
            {
                listener.ProcessPurchase(Product(receipt));
                return;
            }
            listener.OnPurchaseFailed(productId, status.State == PurchaseStates.Cancelled ? "UserCancelled" : status.State);
        }

        /// <summary>
        /// Ends the attempt after a failed start or a failed poll. The purchase on the server is
        /// not withdrawn, so one the player still confirms comes back through RestoreTransactions.
        /// </summary>
        private void Fail(string productId, string reason)
        {
            purchasing = false;
            listener.OnPurchaseFailed(productId, reason);
        }
    }

    // Until the player answers on the page or the purchase expires; the server decides both.
    private async Task<PurchaseStatus> AnswerAsync(StartPurchaseResponse started)
    {
        // Asks once straight away, then after each pause: an answer given after 2.5 seconds is
        // seen by the fourth request, at about 3 seconds. A failed request is not repeated; it
        // ends the watching and leads to Fail.
        while (true)
        {
            var status = await SendAsync(HttpMethod.Get, StoreRoutes.Purchase(started.PurchaseId), null, StoreJson.Default.PurchaseStatus).ConfigureAwait(false);
            if (status.State != PurchaseStates.Awaiting)
            {
                return status;
            }
            await Task.Delay(PollInterval, stopping.Token).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Marks an answer the store refused or left empty, which lets Deliver tell it from a
    /// programming fault.
    /// </summary>
    private sealed class StoreException(string message) : Exception(message);
}
