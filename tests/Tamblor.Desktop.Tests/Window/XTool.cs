using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>Runs an X command-line tool (xdotool, ImageMagick's import) on the test display and returns what it printed.</summary>
internal static class XTool
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    public static string Run(string tool, params string[] arguments) => Run(tool, nothingFoundExitCode: null, arguments);

    /// <summary>Runs the tool; an exit with <paramref name="nothingFoundExitCode"/> (xdotool's search finding nothing) returns empty output.</summary>
    public static string Run(string tool, int? nothingFoundExitCode, params string[] arguments)
    {
        var info = new ProcessStartInfo(tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        Process process;
        try
        {
            process = Process.Start(info) ?? throw new InvalidOperationException($"{tool} did not start.");
        }
        catch (Win32Exception ex)
        {
            throw new InvalidOperationException($"{tool} could not be run ({ex.Message}); test.sh installs it with apt.", ex);
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(Limit))
            {
                process.Kill(entireProcessTree: true);
                throw new TimeoutException($"{tool} {string.Join(' ', arguments)} did not finish within {Limit.TotalSeconds:0} s.");
            }
            if (process.ExitCode == nothingFoundExitCode)
            {
                return "";
            }
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{tool} {string.Join(' ', arguments)} failed with exit code {process.ExitCode}: {errors.Result.Trim()}");
            }
            return output.Result;
        }
    }

    /// <summary>Saves the whole X screen, every window on it, as a PNG.</summary>
    public static Screenshot CaptureScreen(string name)
    {
        var path = Path.Combine(ArtifactFolders.Screenshots, name + ".png");
        File.Delete(path);
        Run("import", "-window", "root", path);
        return Screenshot.Load(path);
    }

    /// <summary>Moves the X pointer to the screen's bottom-right corner, out of the way of the windows later tests open.</summary>
    public static void ParkPointer()
    {
        var size = Run("xdotool", "getdisplaygeometry").Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var right = int.Parse(size[0], CultureInfo.InvariantCulture) - 1;
        var bottom = int.Parse(size[1], CultureInfo.InvariantCulture) - 1;
        Run("xdotool", "mousemove", "--sync", right.ToString(CultureInfo.InvariantCulture), bottom.ToString(CultureInfo.InvariantCulture));
    }
}
