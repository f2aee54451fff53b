using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Tamblor.Protocol.Store;
using Tamblor.Server.Hosting;
using Tamblor.Server.Security;

namespace Tamblor.Server.Store;

/// <summary>
/// Signs receipts with HMAC-SHA256, so that a receipt names exactly the purchase, account, product and coins the
/// server confirmed. The key is a setting (servers of one cluster share it) or, without one, a random key made once
/// in the data folder.
/// </summary>
internal sealed class ReceiptSigner
{
    public const string KeyFile = "receipt.key";

    private readonly byte[] key;

    public ReceiptSigner(StoreSettings settings, ServerSettings server)
    {
        key = string.IsNullOrEmpty(settings.ReceiptKey)
            ? PrivateFiles.LoadOrCreateKey(Path.Combine(server.FullDataFolder, KeyFile), StoreSettings.MinKeyBytes)
            : Base64Url.DecodeFromChars(settings.ReceiptKey);
    }

    public PurchaseReceipt Sign(string purchaseId, string accountId, string productId, int coins) =>
        new(purchaseId, accountId, productId, coins, Base64Url.EncodeToString(Mac(purchaseId, accountId, productId, coins)));

    public bool IsGenuine(PurchaseReceipt receipt)
    {
        if (receipt.Signature is not { Length: > 0 and <= 64 } signature || !Base64Url.IsValid(signature))
        {
            return false;
        }
        var presented = Base64Url.DecodeFromChars(signature);
        return CryptographicOperations.FixedTimeEquals(presented, Mac(receipt.PurchaseId, receipt.AccountId, receipt.ProductId, receipt.Coins));
    }

    private byte[] Mac(string purchaseId, string accountId, string productId, int coins) =>
        HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(
            string.Join('\n', "receipt-v1", purchaseId, accountId, productId, coins.ToString(CultureInfo.InvariantCulture))));
}
