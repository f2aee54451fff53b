using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Protocol.Ads;

/// <summary>JSON metadata for the advert service: camelCase names, absent for null.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(AdCreative))]
[JsonSerializable(typeof(RedeemRewardRequest))]
[JsonSerializable(typeof(RedeemRewardResponse))]
public sealed partial class AdsJson : JsonSerializerContext;
