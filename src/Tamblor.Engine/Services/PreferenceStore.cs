/*
 * Holds preferences in memory as JSON elements and mirrors them to a file. The constructor loads
 * the file; after that, reads touch only the dictionary, and changes set a dirty flag.
 * SaveIfChanged writes only when that flag is set, while Save writes regardless. File errors that
 * are caught are logged, so play continues with the values in memory.
 */
using System.Text.Json;

namespace Tamblor.Engine;

/// <summary>
/// Local preferences: ints and texts under text keys, kept in one JSON file. Changes are written at the end of
/// the frame they happen in (or on <see cref="Save"/>) by replacing the file atomically. A file that cannot be
/// read is moved aside with a warning and the game starts from defaults.
/// </summary>
public sealed class PreferenceStore
{
    private readonly Dictionary<string, JsonElement> values = new(StringComparer.Ordinal);
    private readonly Logger log;
    /// <summary>
    /// True while memory holds changes that have not reached the file.
    /// </summary>
    private bool dirty;

    public PreferenceStore(string filePath, Logger log)
    {
        FilePath = filePath;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A value of another kind yields the default and no error: the text "5", the number 3.5 and a
    /// number beyond the int range all do.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : defaultValue;

    public void SetInt(string key, int value) => Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.Int32));

    public void SetString(string key, string value) => Set(key, JsonSerializer.SerializeToElement(value, PreferenceJson.Default.String));

    public void DeleteKey(string key)
    {
        // Deleting a missing key changes nothing, so it causes no write.
        if (values.Remove(key))
        {
            dirty = true;
        }
    }

    public void DeleteAll()
    {
        values.Clear();
        dirty = true;
    }

    /// <summary>Writes pending changes now.</summary>
    public void Save()
    {
        // Cleared up front and set again in the handlers below, so a failed write is retried at
        // the next SaveIfChanged.
        dirty = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // The temporary file sits beside the target, so the final move stays within one
            // directory and needs no copy across volumes.
            var temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, values, PreferenceJson.Default.DictionaryStringJsonElement);
                // The data is forced to disk before the move, so the new name does not point at
                // contents still held in a buffer.
                stream.Flush(flushToDisk: true);
            }
            // The old file stays intact up to this point, so a failure while writing leaves the
            // last saved preferences in place.
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (IOException ex)
        {
            dirty = true;
            log.Error($"Could not save preferences to {FilePath}: {ex.Message}");
        }
        catch (UnauthorizedAccessException ex)
        {
            dirty = true;
            log.Error($"Could not save preferences to {FilePath}: {ex.Message}");
        }
    }

    internal void SaveIfChanged()
    {
        if (dirty)
        {
            Save();
        }
    }

    private void Set(string key, JsonElement value)
    {
        values[key] = value;
        dirty = true;
    }

    private void Load()
    {
        // A missing file is the normal first start, so nothing is logged.
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            using var stream = File.OpenRead(FilePath);
            // A file holding only the JSON literal null deserializes to null; throwing sends it
            // down the same path as malformed JSON.
            var loaded = JsonSerializer.Deserialize(stream, PreferenceJson.Default.DictionaryStringJsonElement)
                ?? throw new JsonException("The file holds no object.");
            foreach (var (key, value) in loaded)
            {
                values[key] = value.Clone();
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            // The UTC time in the name keeps files set aside at different seconds apart.
            var aside = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
            values.Clear();
            try
            {
                // The stream opened in the try block is already disposed when this handler runs,
                // so it does not block the move.
                File.Move(FilePath, aside, overwrite: true);
                log.Warning($"Preferences file {FilePath} is unreadable ({ex.Message}); moved to {aside}, starting from defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                log.Error($"Preferences file {FilePath} is unreadable ({ex.Message}) and could not be moved aside ({moveError.Message}); starting from defaults.");
            }
        }
    }
}
