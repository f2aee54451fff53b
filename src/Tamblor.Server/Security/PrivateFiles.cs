using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;

namespace Tamblor.Server.Security;

/// <summary>
/// The data folder holds whole guest logins (custom ids), live reset links and the server's identity key: on Unix
/// its folders are the user's only (0700) and so are its files (0600), also when an older server made them.
/// Only the server's own files are tightened, so a data folder shared with other things keeps them as they are.
/// </summary>
internal static class PrivateFiles
{
    public const UnixFileMode PrivateFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Creates the folder, or tightens an existing one.</summary>
    public static void CreateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, PrivateFolder);
        try
        {
            File.SetUnixFileMode(folder, PrivateFolder);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new ServerSettingsException($"Server:DataFolder: the folder {folder} belongs to another user; the server keeps its data only in a folder of its own user.", ex);
        }
    }

    /// <summary>Tightens these files where they exist (a database and its WAL and SHM files, say).</summary>
    public static void Tighten(params string[] files)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        foreach (var file in files)
        {
            if (File.Exists(file))
            {
                File.SetUnixFileMode(file, PrivateFile);
            }
        }
    }

    /// <summary>Tightens the folder and the files directly in it.</summary>
    public static void TightenFolder(string folder)
    {
        if (!Directory.Exists(folder))
        {
            return;
        }
        CreateFolder(folder);
        Tighten(Directory.GetFiles(folder));
    }

    /// <summary>Makes the file empty and private unless it exists; SQLite then gives its WAL and SHM files the same mode.</summary>
    public static void CreateEmptyFile(string path)
    {
        using var created = Open(path, FileMode.OpenOrCreate);
    }

    /// <summary>
    /// The random key of <paramref name="bytes"/> bytes kept as base64url in the file, made on first use; two
    /// processes making it at once agree on whichever was written first.
    /// </summary>
    public static byte[] LoadOrCreateKey(string file, int bytes)
    {
        if (!File.Exists(file))
        {
            var temporary = $"{file}.{Guid.NewGuid():N}.tmp";
            using (var stream = CreateNew(temporary))
            {
                stream.Write(Encoding.ASCII.GetBytes(Base64Url.EncodeToString(RandomNumberGenerator.GetBytes(bytes))));
            }
            try
            {
                File.Move(temporary, file, overwrite: false);
            }
            catch (IOException) when (File.Exists(file))
            {
                // Another process made it first: its key is the one.
                File.Delete(temporary);
            }
        }
        Tighten(file);
        return Base64Url.DecodeFromChars(File.ReadAllText(file).Trim());
    }

    /// <summary>A new file for writing that only the user can read.</summary>
    public static FileStream CreateNew(string path) => Open(path, FileMode.CreateNew);

    private static FileStream Open(string path, FileMode mode) => new(path, OperatingSystem.IsWindows()
        ? new FileStreamOptions { Mode = mode, Access = FileAccess.Write }
        : new FileStreamOptions { Mode = mode, Access = FileAccess.Write, UnixCreateMode = PrivateFile });
}
