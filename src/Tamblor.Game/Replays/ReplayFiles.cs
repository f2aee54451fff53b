/*
 * Stores a match as JSON and loads it again, turning the failures it expects while loading into a
 * ReplayFileException whose message starts with the path or name. Read checks the path and size,
 * then hands the open stream to Parse, which deserializes and checks the content before returning
 * it. Write goes through a temporary file and does no checking of its own, so a bad record only
 * shows up on the next load.
 */
using System.Text.Json;
using Tamblor.Game.Match;

namespace Tamblor.Game.Replays;

/// <summary>Writes kept matches to files and reads them back, refusing with one clear reason what is not one.</summary>
public static class ReplayFiles
{
    /// <summary>Larger than any match the server keeps; a bigger file is not a replay.</summary>
    public const long MaxBytes = 16 * 1024 * 1024;

    public static ReplayFile Read(string path)
    {
        // Declared outside the try because the size check and the opening below still need it.
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
            {
                // This passes through the catch below, whose filter does not list
                // ReplayFileException.
                throw new ReplayFileException($"{path}: no such file.");
            }
        }
        catch (Exception ex) when (ex is ArgumentException or PathTooLongException or NotSupportedException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"{path}: not a usable file name ({ex.Message}).");
        }
        // Checked before opening, so an oversized file is never deserialized.
        if (info.Length > MaxBytes)
        {
            throw new ReplayFileException($"{path}: {info.Length} bytes is too large for a replay.");
        }
        try
        {
            using var stream = info.OpenRead();
            return Parse(stream, path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException($"{path}: cannot be read ({ex.Message}).");
        }
    }

    public static ReplayFile Parse(Stream stream, string name)
    {
        ReplayFile? file;
        try
        {
            file = JsonSerializer.Deserialize(stream, ReplayFileJson.Default.ReplayFile);
        }
        catch (JsonException ex)
        {
            throw new ReplayFileException($"{name}: not a Tamblor replay ({ex.Message}).");
        }
        // The JSON text "null" deserializes to null without an exception.
        if (file is null)
        {
            throw new ReplayFileException($"{name}: not a Tamblor replay (empty).");
        }
        // A file without a version reads as 0 and is refused here.
        if (file.Version is < ReplayFile.OldestVersion or > ReplayFile.CurrentVersion)
        {
            throw new ReplayFileException($"{name}: replay version {file.Version} is not one this game plays (it plays versions {ReplayFile.OldestVersion} to {ReplayFile.CurrentVersion}).");
        }
        // A null orientation matches neither pattern and passes, as version 1 files need.
        if (file.Orientation is < 0 or >= BoardOrientation.Count)
        {
            throw new ReplayFileException($"{name}: the board's orientation {file.Orientation} is not one of 0 to {BoardOrientation.Count - 1}.");
        }
        // The deserializer can leave these null when the JSON omits them, whatever their declared
        // types say.
        if (file.Summary is null || file.Log?.Setup is null || file.Log.Items is null || file.Seats is null)
        {
            throw new ReplayFileException($"{name}: the replay lacks its summary, seats or log.");
        }
        if (file.Seats.Count is < 2 or > 4 || file.Seats.Any(seat => seat is null || string.IsNullOrEmpty(seat.Id)))
        {
            throw new ReplayFileException($"{name}: a replay has two to four seats, each with an id.");
        }
        return file;
    }

    /// <summary>Writes the file whole or not at all: a half-written replay never replaces a good one.</summary>
    public static void Write(string path, ReplayFile file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // Sharing the target's folder keeps the move on one volume, and the process id keeps two
        // running games off each other's temporary file.
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        // The block closes the stream before the move; if serializing throws, the move is never
        // reached and the old file stays.
        using (var stream = File.Create(temporary))
        {
            JsonSerializer.Serialize(stream, file, ReplayFileJson.Default.ReplayFile);
        }
        File.Move(temporary, path, overwrite: true);
    }
}

/// <summary>A file that is not a replay this game can play; the message names the file and says why.</summary>
public sealed class ReplayFileException(string message) : Exception(message);
