using System.Text.Json.Serialization;

namespace Tamblor.Game.Platform.Secrets;

[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class SecretJson : JsonSerializerContext;
