using System.Diagnostics;
using Tamblor.Engine;

namespace Tamblor.Game.Platform.Sharing;

/// <summary>The user's folders on the desktop: where pictures go by default, and showing a folder in the file manager.</summary>
public static class DesktopFolders
{
    /// <summary>The XDG pictures folder ("XDG_PICTURES_DIR" of ~/.config/user-dirs.dirs), else ~/Pictures.</summary>
    public static string Pictures()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } set ? set : Path.Combine(home, ".config");
        var dirs = Path.Combine(config, "user-dirs.dirs");
        if (File.Exists(dirs))
        {
            foreach (var line in File.ReadLines(dirs))
            {
                if (ReadPicturesLine(line, home) is { } folder)
                {
                    return folder;
                }
            }
        }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>The folder of a user-dirs line such as XDG_PICTURES_DIR="$HOME/Pictures", or null for another line.</summary>
    public static string? ReadPicturesLine(string line, string home)
    {
        const string Key = "XDG_PICTURES_DIR=";
        var text = line.Trim();
        if (!text.StartsWith(Key, StringComparison.Ordinal))
        {
            return null;
        }
        var value = text[Key.Length..].Trim('"');
        value = value.StartsWith("$HOME", StringComparison.Ordinal) ? home + value["$HOME".Length..] : value;
        return Path.IsPathRooted(value) ? value : null;
    }

    /// <summary>Shows an existing folder in the desktop's file manager; the path goes as one argument, never through a shell.</summary>
    public static void Open(string folder, Logger log)
    {
        var full = Path.GetFullPath(folder);
        if (!Directory.Exists(full))
        {
            log.Warning($"Not opening {full}: it is not a folder");
            return;
        }
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(full);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Could not open the folder {full}: {ex.Message}");
        }
    }
}
