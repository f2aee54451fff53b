using System.Buffers.Text;
using System.ComponentModel.DataAnnotations;
using Tamblor.Server.Security;

namespace Tamblor.Server.Store;

/// <summary>Section "Store".</summary>
internal sealed class StoreSettings : IValidatableObject
{
    public const string Section = "Store";
    public const int MaxPriceLength = 32;
    public const int MaxProductIdLength = 64;
    public const int MinKeyBytes = 32;

    /// <summary>Price text of each coin pack, as the confirmation page and the store show it.</summary>
    public Dictionary<string, string> Prices { get; set; } = new(StringComparer.Ordinal)
    {
        ["pool_5000_coins"] = "$0.99",
        ["pool_10000_coins"] = "$1.99",
        ["pool_25000_coins"] = "$3.99",
        ["pool_75000_coins"] = "$9.99",
        ["pool_200000_coins"] = "$19.99",
    };

    /// <summary>Packs sold beyond the five, by product id: a game that does not know one consumes it without coins.</summary>
    public Dictionary<string, ExtraProduct> ExtraProducts { get; set; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Receipt signing key, base64url of at least 32 bytes, so several servers accept each other's receipts. Empty:
    /// a random key kept in the data folder (receipt.key, readable by the server's user only).
    /// </summary>
    public string? ReceiptKey { get; set; }

    /// <summary>How long a started purchase waits for the player's confirmation.</summary>
    [Range(1, 24 * 60)]
    public int ConfirmMinutes { get; set; } = 15;

    /// <summary>Purchases one account may start within an hour, across all servers.</summary>
    [Range(1, 10_000)]
    public int PurchasesPerHour { get; set; } = 30;

    public IEnumerable<ValidationResult> Validate(ValidationContext validationContext)
    {
        foreach (var (id, _) in StoreCatalogue.CoinPacks)
        {
            if (!Prices.TryGetValue(id, out var price) || !IsPrice(price))
            {
                yield return new ValidationResult($"{id} needs a price of 1 to {MaxPriceLength} characters ({DisplayText.Refused})", [$"{nameof(Prices)}:{id}"]);
            }
        }
        foreach (var (id, product) in ExtraProducts)
        {
            if (!IsProductId(id) || StoreCatalogue.CoinPacks.Any(p => p.ProductId == id))
            {
                yield return new ValidationResult($"must be 1 to {MaxProductIdLength} letters, digits or '_', and not one of the five coin packs", [$"{nameof(ExtraProducts)}:{id}"]);
            }
            else if (product.Coins < 1 || !IsPrice(product.Price))
            {
                yield return new ValidationResult($"needs Coins of at least 1 and a Price of 1 to {MaxPriceLength} characters", [$"{nameof(ExtraProducts)}:{id}"]);
            }
        }
        if (!string.IsNullOrEmpty(ReceiptKey) && !IsKey(ReceiptKey))
        {
            yield return new ValidationResult($"must be base64url of at least {MinKeyBytes} bytes", [nameof(ReceiptKey)]);
        }
    }

    public static bool IsProductId(string? id) =>
        id is { Length: > 0 and <= MaxProductIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private static bool IsPrice(string? price) =>
        price is { Length: > 0 and <= MaxPriceLength } && price.Trim().Length > 0 && DisplayText.IsClean(price);

    private static bool IsKey(string key)
    {
        var bytes = new byte[Base64Url.GetMaxDecodedLength(key.Length)];
        return Base64Url.IsValid(key) && Base64Url.TryDecodeFromChars(key, bytes, out var written) && written >= MinKeyBytes;
    }
}

internal sealed class ExtraProduct
{
    public int Coins { get; set; }
    public string? Price { get; set; }
}
