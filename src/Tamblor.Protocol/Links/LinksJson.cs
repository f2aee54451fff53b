using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Protocol.Links;

/// <summary>JSON metadata for the deep-link API: camelCase names, absent for null.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(CreateLinkRequest))]
[JsonSerializable(typeof(CreateLinkResponse))]
[JsonSerializable(typeof(LinkInfo))]
[JsonSerializable(typeof(ReferralResponse))]
[JsonSerializable(typeof(IReadOnlyList<CreditHistoryEntry>))]
public sealed partial class LinksJson : JsonSerializerContext;
