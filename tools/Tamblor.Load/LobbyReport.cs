using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tamblor.Load;

internal sealed record LobbyReport(
    [property: JsonPropertyName("scenario")] string Scenario,
    [property: JsonPropertyName("server")] string Server,
    [property: JsonPropertyName("connections")] int Connections,
    [property: JsonPropertyName("accounts")] int Accounts,
    [property: JsonPropertyName("members")] int Members,
    [property: JsonPropertyName("seconds")] int Seconds,
    [property: JsonPropertyName("roomsCreated")] int RoomsCreated,
    [property: JsonPropertyName("lobbyBytesPerRoom")] int LobbyBytesPerRoom,
    [property: JsonPropertyName("flagChangesAccepted")] long FlagChangesAccepted,
    [property: JsonPropertyName("flagChangesRefused")] long FlagChangesRefused,
    [property: JsonPropertyName("attackerBytesSent")] long AttackerBytesSent,
    [property: JsonPropertyName("attackerConnectionsRefused")] long AttackerConnectionsRefused,
    [property: JsonPropertyName("attackerConnectionsDropped")] long AttackerConnectionsDropped,
    [property: JsonPropertyName("memberBytesPerSecond")] double MemberBytesPerSecond,
    [property: JsonPropertyName("serverPid")] int? ServerPid,
    [property: JsonPropertyName("serverPeakMemoryMb")] double? ServerPeakMemoryMb,
    [property: JsonPropertyName("errors")] long Errors)
{
    public string ToJson() => JsonSerializer.Serialize(this, LobbyJson.Default.LobbyReport);

    public void PrintSummary(TextWriter output)
    {
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"lobby: {Connections} attacker connections of {Accounts} accounts ({AttackerConnectionsRefused} refused), {RoomsCreated} rooms of {LobbyBytesPerRoom} listed bytes, {Members} lobby members, {Seconds} s against {Server}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  flag changes accepted {FlagChangesAccepted}, refused {FlagChangesRefused}, attacker sent {AttackerBytesSent / 1024.0:F0} KB, its connections dropped {AttackerConnectionsDropped}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  each lobby member received {MemberBytesPerSecond / 1024.0:F1} KB/s"));
        if (ServerPid is not null)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  server process {ServerPid}: peak resident memory {ServerPeakMemoryMb:F0} MB"));
        }
    }
}

[JsonSerializable(typeof(LobbyReport))]
internal sealed partial class LobbyJson : JsonSerializerContext;
