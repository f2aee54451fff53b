using System.Text.Json;
using System.Text.Json.Serialization;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Replays;

/// <summary>
/// A match kept for playing again: how the list shows it, every seat as it was shown (computer seats too, which no
/// server knows), and the match's log. <see cref="Version"/> is <see cref="ReplayFile.CurrentVersion"/> when written.
/// </summary>
public sealed record ReplayFile(int Version, ReplaySummary Summary, IReadOnlyList<ReplaySeat> Seats, MatchLog Log)
{
    public const int CurrentVersion = 1;
}

/// <summary>
/// One seat of a kept match. <see cref="Picture"/> is a built-in picture's number, the address of a downloaded
/// one, or empty when the seat had none.
/// </summary>
public sealed record ReplaySeat(string Id, string Name, string Picture);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, WriteIndented = true)]
[JsonSerializable(typeof(ReplayFile))]
internal sealed partial class ReplayFileJson : JsonSerializerContext;
