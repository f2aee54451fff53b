using System.Diagnostics;
using Tamblor.Engine;

namespace Tamblor.Game.Screens.Emoji;

/// <summary>
/// Finds Noto Color Emoji, the font the emoji pictures are drawn from. Without it the game still runs with emoji
/// from other fonts, which look different from other players' and are partly plain, so its absence is a warning
/// that names the package to install.
/// </summary>
public static class EmojiFont
{
    public const string FileName = "NotoColorEmoji.ttf";

    public const string DebianPackage = "fonts-noto-color-emoji";

    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/noto",
        "/usr/share/fonts/noto",
        "/usr/share/fonts/google-noto-emoji",
        "/usr/local/share/fonts",
    ];

    public static string MissingMessage =>
        $"Noto Color Emoji ({FileName}) is not installed, so emoji are drawn from other fonts; on Debian install it with: apt-get install {DebianPackage}";

    /// <summary>The font file, or null when neither the usual folders nor fontconfig know it.</summary>
    public static string? Find()
    {
        foreach (var folder in Folders)
        {
            var path = Path.Combine(folder, FileName);
            if (File.Exists(path))
            {
                return path;
            }
        }
        return AskFontconfig();
    }

    private static string? AskFontconfig()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "Noto Color Emoji"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }
            return Path.GetFileName(output) == FileName && File.Exists(output) ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No fontconfig on this machine: the folders above were the only places to look.
            return null;
        }
    }
}
