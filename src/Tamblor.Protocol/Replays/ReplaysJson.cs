using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Protocol.Replays;

/// <summary>JSON metadata for the replays: camelCase names, absent for null. Replay files use it too.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ReplayListResponse))]
[JsonSerializable(typeof(ReplayResponse))]
[JsonSerializable(typeof(MatchLog))]
public sealed partial class ReplaysJson : JsonSerializerContext;
