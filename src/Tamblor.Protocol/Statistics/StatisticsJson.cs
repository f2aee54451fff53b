using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Protocol.Statistics;

/// <summary>JSON metadata for the statistics: camelCase names, absent for null.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(PlayerStatisticsResponse))]
public sealed partial class StatisticsJson : JsonSerializerContext;
