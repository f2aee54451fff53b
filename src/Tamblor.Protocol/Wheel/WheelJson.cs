using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Protocol.Wheel;

/// <summary>JSON metadata for the wheel: camelCase names, absent for null.</summary>
[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(WheelStatusResponse))]
[JsonSerializable(typeof(SpinRequest))]
[JsonSerializable(typeof(SpinResponse))]
public sealed partial class WheelJson : JsonSerializerContext;
