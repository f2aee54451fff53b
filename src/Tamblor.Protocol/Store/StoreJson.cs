using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Protocol.Store;

/// <summary>JSON metadata for the purchase service: camelCase names, absent for null.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ProductsResponse))]
[JsonSerializable(typeof(StartPurchaseRequest))]
[JsonSerializable(typeof(StartPurchaseResponse))]
[JsonSerializable(typeof(PurchaseStatus))]
[JsonSerializable(typeof(PurchaseReceipt))]
[JsonSerializable(typeof(PendingPurchasesResponse))]
[JsonSerializable(typeof(ConsumeRequest))]
[JsonSerializable(typeof(ConsumeResponse))]
public sealed partial class StoreJson : JsonSerializerContext;
