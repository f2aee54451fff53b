/*
 * Builds the price list once, in the constructor, and then answers from memory: All gives the
 * whole list, Find one product by its exact id, or null. Coins of the fixed packs come from
 * CoinPacks, their prices from the settings.
 */
using Tamblor.Protocol.Store;

namespace Tamblor.Server.Store;

/// <summary>The coin packs on sale: the five consumable packs, then any further ones the settings add.</summary>
internal sealed class StoreCatalogue
{
    public static readonly IReadOnlyList<(string ProductId, int Coins)> CoinPacks =
    [
        ("pool_5000_coins", 5000),
        ("pool_10000_coins", 10000),
        ("pool_25000_coins", 25000),
        ("pool_75000_coins", 75000),
        ("pool_200000_coins", 200000),
    ];

    private readonly Dictionary<string, ProductInfo> products;

    public StoreCatalogue(StoreSettings settings)
    {
        products = new Dictionary<string, ProductInfo>(StringComparer.Ordinal);
        foreach (var (id, coins) in CoinPacks)
        {
            // Prices[id] throws when a pack has no price, a case StoreSettings.Validate reports as
            // an error.
            products[id] = new ProductInfo(id, coins, settings.Prices[id]);
        }
        // Sorted by id, so the list does not depend on the order of the settings.
        foreach (var (id, extra) in settings.ExtraProducts.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            products[id] = new ProductInfo(id, extra.Coins, extra.Price!);
        }
        All = [.. products.Values];
    }

    public IReadOnlyList<ProductInfo> All { get; }

    public ProductInfo? Find(string? productId) => productId is not null && products.TryGetValue(productId, out var product) ? product : null;
}
