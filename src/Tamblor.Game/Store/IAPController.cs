using Tamblor.Engine;
using Tamblor.Game.Account;
using Tamblor.Game.Platform;
using Tamblor.Game.Platform.Purchasing;
using Tamblor.Game.Rules;

namespace Tamblor.Game.Store;

/// <summary>
/// Sells the coin packs through the purchase service. Kept across scenes from the first menu on; a later copy
/// removes itself. The store credits a pack's coins to the stored record as the purchase is consumed, so the
/// local balance follows the store's answer instead of adding the coins itself, and a purchase delivered twice
/// (the game stopped before consuming it) is credited once.
/// </summary>
public sealed class IAPController : Component
{
    public const string ObjectName = "IAPController";

    /// <summary>Coins of the packs, in the order of the five product fields.</summary>
    public static readonly IReadOnlyList<int> Coins = [5000, 10000, 25000, 75000, 200000];

    // The numbers in these names are not the packs' coins; the product ids are.
    public string SKU_1000_COINS = "pool_5000_coins";
    public string SKU_5000_COINS = "pool_10000_coins";
    public string SKU_10000_COINS = "pool_25000_coins";
    public string SKU_50000_COINS = "pool_75000_coins";
    public string SKU_100000_COINS = "pool_200000_coins";

    /// <summary>The purchase service's store controller, once the service is ready.</summary>
    public IStoreController? controller;

    /// <summary>The purchase service's extensions, once the service is ready.</summary>
    public IExtensionProvider? extensions;

    private readonly Listener listener;
    private string restoredFor = "";
    private string purchasingProduct = "";

    public IAPController() => listener = new Listener(this);

    private IReadOnlyList<string> ProductIds => [SKU_1000_COINS, SKU_5000_COINS, SKU_10000_COINS, SKU_50000_COINS, SKU_100000_COINS];

    /// <summary>The coin pack (1 to 5) whose purchase is under way, from the click until it is credited or fails; 0 when none.</summary>
    public int purchasing { get; private set; }

    /// <summary>The purchase service could not start: no pack can be bought in this run.</summary>
    public bool unavailable { get; private set; }

    /// <summary>How the last purchase started here ended; null before the first one ends.</summary>
    public CoinPackOutcome? lastOutcome { get; private set; }

    /// <summary>
    /// Starts buying coin pack <paramref name="productId"/> (1 to 5); nothing before the service is ready, for
    /// another index, or while another purchase waits for the player's answer (the store takes one at a time).
    /// </summary>
    public void OnPurchaseClicked(int productId)
    {
        if (controller is null || productId is < 1 or > 5 || purchasing != 0)
        {
            return;
        }
        purchasing = productId;
        purchasingProduct = ProductIds[productId - 1];
        controller.InitiatePurchase(purchasingProduct);
    }

    /// <summary>The price text the store sells pack <paramref name="productId"/> (1 to 5) at, once the service is ready.</summary>
    public string? PriceOf(int productId)
    {
        if (controller is null || productId is < 1 or > 5)
        {
            return null;
        }
        var id = ProductIds[productId - 1];
        return controller.products.FirstOrDefault(p => p.id == id)?.price;
    }

    protected override void Awake()
    {
        if (GameManager.Instance.IAPControl is { } kept && kept != this)
        {
            kept.FinishPendingOfNewAccount();
            GameObject.Destroy();
            return;
        }
        GameManager.Instance.IAPControl = this;
        if (GameObject.Parent is null && !GameObject.Persistent)
        {
            GameObject.DontDestroyOnLoad();
        }
    }

    protected override void Start()
    {
        if (GameManager.Instance.IAPControl != this)
        {
            return;
        }
        if (PurchaseServices.Current is not { } service)
        {
            listener.OnInitializeFailed("PurchasingUnavailable: no purchase service is configured");
            return;
        }
        restoredFor = SignedInAccount();
        service.Initialize(listener, [.. ProductIds.Select(id => new ProductDefinition(id, ProductType.Consumable))]);
    }

    protected override void OnDestroy()
    {
        if (GameManager.Instance.IAPControl == this)
        {
            GameManager.Instance.IAPControl = null;
        }
    }

    private static string SignedInAccount() => PlayFabManager.instance?.PlayFabId ?? "";

    // Another account signed in since the service started: its purchases confirmed but never consumed are finished too.
    private void FinishPendingOfNewAccount()
    {
        var account = SignedInAccount();
        if (extensions is null || account.Length == 0 || account == restoredFor)
        {
            return;
        }
        restoredFor = account;
        extensions.RestoreTransactions();
    }

    private void Process(PurchasedProduct product)
    {
        var index = ProductIds.ToList().IndexOf(product.id);
        var coins = index < 0 ? 0 : Coins[index];
        var record = GameManager.Instance.myPlayerData;
        var log = Game.Log;
        controller!.ConfirmPendingPurchase(
            product,
            credit: coins > 0,
            consumed =>
            {
                if (coins == 0)
                {
                    log.Warning($"IAP product {product.id} is not sold by this game: consumed, no coins credited.");
                    return;
                }
                FollowBalance(record, consumed.balance);
                log.Info($"IAP {product.id} credited {consumed.coinsCredited} coins; balance {consumed.balance}.");
                Ended(product.id, consumed.coinsCredited, null);
            },
            reason =>
            {
                log.Error($"IAP consume of {product.id} FAILED!! {reason}");
                Ended(product.id, 0, ConsumeFailed);
            });
    }

    /// <summary>What the player is told when a confirmed purchase could not be finished now.</summary>
    public const string ConsumeFailed = "The store did not finish the purchase; its coins arrive at the next start.";

    // Only the purchase clicked here ends the wait; one confirmed at an earlier start finishes on its own.
    private void Ended(string productId, int coins, string? failure)
    {
        if (purchasing == 0 || productId != purchasingProduct)
        {
            return;
        }
        lastOutcome = new CoinPackOutcome(purchasing, coins, failure, (lastOutcome?.sequence ?? 0) + 1);
        purchasing = 0;
        purchasingProduct = "";
    }

    // The store's balance includes the pack; the ledger adds the coin changes still on their way to the server.
    private static void FollowBalance(MyPlayerData record, int balance)
    {
        if (!ReferenceEquals(record, GameManager.Instance.myPlayerData))
        {
            // Reloaded meanwhile: the reload came after the consumption and already holds the pack.
            return;
        }
        CoinLedger.Current?.FollowBalance(balance);
    }

    private sealed class Listener(IAPController owner) : IStoreListener
    {
        public void OnInitialized(IStoreController controller, IExtensionProvider extensions)
        {
            owner.controller = controller;
            owner.extensions = extensions;
            owner.Game.Log.Info("IAP Initizalization complete!!");
        }

        public void OnInitializeFailed(string reason)
        {
            owner.unavailable = true;
            owner.Game.Log.Warning("IAP Initizalization FAILED!! " + reason);
        }

        public void ProcessPurchase(PurchasedProduct product) => owner.Process(product);

        public void OnPurchaseFailed(string productId, string reason)
        {
            owner.Game.Log.Warning("IAP purchase FAILED!! " + reason);
            owner.Ended(productId, 0, reason);
        }
    }
}

/// <summary>How a coin-pack purchase ended: the coins credited, or why it failed; <c>sequence</c> counts the endings.</summary>
public sealed record CoinPackOutcome(int index, int coins, string? failure, int sequence);
