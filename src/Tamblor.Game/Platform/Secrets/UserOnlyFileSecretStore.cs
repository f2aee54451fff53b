/*
 * Holds name-to-secret pairs as one JSON object and rewrites the whole file on each change. Writes
 * and deletes pass an edit to Change, which loads, edits and saves while holding the gate; reads
 * take the same gate. Nothing is cached between calls. The gate belongs to the object, so use one
 * store per path.
 */
using System.Text.Json;
using Tamblor.Engine;

namespace Tamblor.Game.Platform.Secrets;

/// <summary>
/// Secrets in one JSON file that only the user may read or write (mode 0600 on Unix, created so from the start),
/// replaced atomically. The fallback where no desktop secret service is available.
/// </summary>
public sealed class UserOnlyFileSecretStore : ISecretStore
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly string path;
    private readonly Logger log;
    /// <summary>
    /// Makes load, edit and save one step. Two overlapping writes could otherwise load the same
    /// values, and the later save would drop the other's entry.
    /// </summary>
    private readonly SemaphoreSlim gate = new(1, 1);

    public UserOnlyFileSecretStore(string path, Logger log)
    {
        this.path = path;
        this.log = log;
    }

    public string FilePath => path;

    public async Task<string?> ReadAsync(string name)
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            return Load().TryGetValue(name, out var secret) ? secret : null;
        }
        finally
        {
            gate.Release();
        }
    }

    public Task WriteAsync(string name, string secret) => Change(values => values[name] = secret);

    public Task DeleteAsync(string name) => Change(values => values.Remove(name));

    private async Task Change(Action<Dictionary<string, string>> change)
    {
        await gate.WaitAsync().ConfigureAwait(false);
        try
        {
            var values = Load();
            change(values);
            Save(values);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>
    /// Call with the gate held. A missing file and a JSON null both count as an empty set.
    /// </summary>
    private Dictionary<string, string> Load()
    {
        if (!File.Exists(path))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        try
        {
            TightenPermissions();
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize(stream, SecretJson.Default.DictionaryStringString)
                ?? new Dictionary<string, string>(StringComparer.Ordinal);
        }
        catch (JsonException ex)
        {
            log.Warning($"The secrets file {path} is unreadable ({ex.Message}); remembered sign-ins are forgotten.");
            // Removing the unparsable file lets later calls start from an empty set instead of
            // failing on it again.
            File.Delete(path);
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
    }

    private void Save(Dictionary<string, string> values)
    {
        var folder = Path.GetDirectoryName(path)!;
        Directory.CreateDirectory(folder);
        // Deleting the last secret leaves no file behind, which Load reads as empty.
        if (values.Count == 0)
        {
            File.Delete(path);
            return;
        }
        // The temporary file sits in the target's folder, so the final move is a rename within one
        // file system.
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UserOnly;
        }
        using (var stream = new FileStream(temp, options))
        {
            JsonSerializer.Serialize(stream, values, SecretJson.Default.DictionaryStringString);
            // The bytes are forced to disk before the move, so the new content is written out
            // before it takes the old file's place.
            stream.Flush(flushToDisk: true);
        }
        if (!OperatingSystem.IsWindows())
        {
            // The create mode applies only to a newly created file; a leftover temporary file
            // would keep its old mode without this.
            File.SetUnixFileMode(temp, UserOnly);
        }
        File.Move(temp, path, overwrite: true);
    }

    private void TightenPermissions()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var mode = File.GetUnixFileMode(path);
        // Only bits beyond owner read and write count: 0644 leaves 0044 and is tightened, while
        // 0600 and 0400 leave 0 and stay as they are.
        if ((mode & ~UserOnly) != 0)
        {
            log.Warning($"The secrets file {path} was readable by others; restricting it to its owner.");
            File.SetUnixFileMode(path, UserOnly);
        }
    }
}
