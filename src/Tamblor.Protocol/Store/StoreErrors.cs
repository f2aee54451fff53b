namespace Tamblor.Protocol.Store;

/// <summary>Error codes of the purchase service, in the same error shape as the account API.</summary>
public static class StoreErrors
{
    public const string UnknownProduct = "UnknownProduct";
    public const string PurchaseNotFound = "PurchaseNotFound";
    public const string PurchaseLimitReached = "PurchaseLimitReached";
    public const string InvalidReceipt = "InvalidReceipt";
    public const string ReceiptOfAnotherAccount = "ReceiptOfAnotherAccount";
    public const string ReceiptAlreadyConsumed = "ReceiptAlreadyConsumed";
}
