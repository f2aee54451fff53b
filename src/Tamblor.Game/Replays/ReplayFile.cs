using System.Text.Json;
using System.Text.Json.Serialization;
using Tamblor.Protocol.Replays;

namespace Tamblor.Game.Replays;

/// <summary>
/// A match kept for playing again: how the list shows it, every seat as it was shown (computer seats too, which no
/// server knows), the match's log, and which way the board faced (0 to 3), so the replay shows each seat in the
/// colour it was played in; null when nobody knows (the server's kept matches, files of version 1).
/// <see cref="Version"/> is <see cref="ReplayFile.CurrentVersion"/> when written.
/// </summary>
public sealed record ReplayFile(int Version, ReplaySummary Summary, IReadOnlyList<ReplaySeat> Seats, MatchLog Log, int? Orientation = null)
{
    public const int CurrentVersion = 2;

    /// <summary>The oldest version this game still plays: version 1 files have no orientation.</summary>
    public const int OldestVersion = 1;
}

/// <summary>
/// One seat of a kept match. <see cref="Picture"/> is a built-in picture's number, the address of a downloaded
/// one, or empty when the seat had none.
/// </summary>
public sealed record ReplaySeat(string Id, string Name, string Picture);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, WriteIndented = true)]
[JsonSerializable(typeof(ReplayFile))]
internal sealed partial class ReplayFileJson : JsonSerializerContext;
