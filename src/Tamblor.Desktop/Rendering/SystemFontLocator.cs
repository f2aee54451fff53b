/*
 * Looks for the regular or bold font by exact file name, probing fixed folders in order and
 * running fc-match only when none of them has it. Both routes check that the file exists before
 * returning its path, so a null result means neither route produced it and callers must handle
 * that. Nothing is cached, so each call repeats the search.
 */
using System.Diagnostics;
using Tamblor.Engine;

namespace Tamblor.Desktop.Rendering;

/// <summary>Finds DejaVu Sans on this machine: the usual Debian folder first, then fontconfig.</summary>
internal static class SystemFontLocator
{
    /// <summary>
    /// Order decides: the first folder holding the file wins, and subfolders are not searched.
    /// </summary>
    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
        "/Library/Fonts",
    ];

    public static string? Find(bool bold, Logger log)
    {
        var fileName = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        foreach (var folder in Folders)
        {
            var candidate = Path.Combine(folder, fileName);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return AskFontconfig(bold ? "DejaVu Sans:style=Bold" : "DejaVu Sans:style=Book", fileName, log);
    }

    private static string? AskFontconfig(string pattern, string fileName, Logger log)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("--format=%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            // Starting the read before waiting keeps a full pipe from blocking fc-match, and
            // leaves the time limit below in force.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                log.Warning("fontconfig did not answer within 2 s.");
                process.Kill();
                return null;
            }
            var path = output.GetAwaiter().GetResult().Trim();
            // fc-match always answers with something; only the font asked for will do.
            return Path.GetFileName(path) == fileName && File.Exists(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            // Process.Start throws Win32Exception when fc-match is not installed, so that case
            // also ends in null.
            log.Info($"fontconfig is not available ({ex.Message}).");
            return null;
        }
    }
}
