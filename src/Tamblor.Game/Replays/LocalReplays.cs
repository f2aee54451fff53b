using System.Globalization;
using Tamblor.Engine;

namespace Tamblor.Game.Replays;

/// <summary>
/// The matches this device keeps in the game's folder: the last <see cref="Kept"/> computer matches under
/// "replays", and the replays the player saved under "replays/saved", each named by the time it was written.
/// </summary>
public sealed class LocalReplays
{
    public const int Kept = 20;
    public const string FolderName = "replays";
    public const string SavedFolderName = "saved";

    private readonly Logger log;

    public LocalReplays(string folder, Logger log)
    {
        Folder = folder;
        this.log = log;
    }

    public string Folder { get; }

    public string SavedFolder => Path.Combine(Folder, SavedFolderName);

    /// <summary>The store of the running game instance, beside its preferences.</summary>
    public static LocalReplays Of(GameInstance game) =>
        new(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(game.Preferences.FilePath))!, FolderName), game.Log);

    /// <summary>Keeps a computer match and forgets the oldest beyond <see cref="Kept"/>.</summary>
    public string Keep(ReplayFile file)
    {
        var path = FreeName(Folder, "match", file.Summary.FinishedAt);
        ReplayFiles.Write(path, file);
        foreach (var old in Files(Folder).Skip(Kept))
        {
            File.Delete(old);
        }
        return path;
    }

    /// <summary>Saves a replay the player asked to keep; returns where.</summary>
    public string Save(ReplayFile file)
    {
        var path = FreeName(SavedFolder, "replay", DateTimeOffset.UtcNow);
        ReplayFiles.Write(path, file);
        return path;
    }

    /// <summary>The kept computer matches, newest first; a file that no longer reads is skipped with a warning.</summary>
    public List<ReplayFile> Recent()
    {
        var replays = new List<ReplayFile>(Kept);
        foreach (var path in Files(Folder).Take(Kept))
        {
            try
            {
                replays.Add(ReplayFiles.Read(path));
            }
            catch (ReplayFileException ex)
            {
                log.Warning($"Skipped a kept match: {ex.Message}");
            }
        }
        return [.. replays.OrderByDescending(replay => replay.Summary.FinishedAt)];
    }

    // Names sort by time, so the newest is first in reverse order of name.
    private static IEnumerable<string> Files(string folder) =>
        Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder, "*.json").OrderByDescending(Path.GetFileName, StringComparer.Ordinal)
            : [];

    private static string FreeName(string folder, string prefix, DateTimeOffset at)
    {
        var stamp = at.UtcDateTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"{prefix}-{stamp}.json");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"{prefix}-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}.json");
        }
        return path;
    }
}
