using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Tamblor.Desktop.Hosting;

namespace Tamblor.Desktop.Tests.Window;

/// <summary>
/// The built desktop app run as a second process on the test display, as a second player on this machine
/// would run it: against the test's server, with a preferences folder of its own and its window at a chosen
/// corner. Its log lines are kept to wait on and to show when something fails. Disposing it ends the process;
/// a time limit ends it too should the test host die first, so no window outlives the test run.
/// </summary>
internal sealed class DesktopAppProcess : IDisposable
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromMinutes(4);

    private readonly Process process;
    private readonly string home;
    private readonly List<string> lines = [];

    private DesktopAppProcess(Process process, string home)
    {
        this.process = process;
        this.home = home;
    }

    /// <summary>Starts Tamblor.dll from the test's output folder with <c>--server</c>, <c>--profile</c> and <c>--window-position</c>.</summary>
    public static DesktopAppProcess Start(Uri server, WindowPosition corner) => Launch(
        ["--server", server.ToString(), "--profile", "second-window", "--window-position", string.Create(CultureInfo.InvariantCulture, $"{corner.X},{corner.Y}")],
        new Dictionary<string, string>());

    /// <summary>Starts Tamblor.dll without a server, so it looks for its user's own or starts one, with these further environment variables.</summary>
    public static DesktopAppProcess StartWithOwnServer(IReadOnlyDictionary<string, string> environment) =>
        Launch(["--profile", "own-server"], environment);

    /// <summary>Starts Tamblor.dll with just these arguments, for what it says and does before any window opens.</summary>
    public static DesktopAppProcess StartWith(params string[] appArguments) => Launch(appArguments, new Dictionary<string, string>());

    private static DesktopAppProcess Launch(string[] appArguments, IReadOnlyDictionary<string, string> environment)
    {
        var home = Directory.CreateTempSubdirectory("tamblor-second-window-").FullName;
        var info = new ProcessStartInfo("timeout")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        string[] arguments =
        [
            "--kill-after=5", Lifetime.TotalSeconds.ToString(CultureInfo.InvariantCulture),
            DotnetHost(), Path.Combine(AppContext.BaseDirectory, "Tamblor.dll"),
            .. appArguments,
        ];
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }
        // The preferences (and so the guest account) and the server's data live under this folder alone.
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        info.Environment.Remove("TAMBLOR_SERVER");
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("The second desktop process did not start.");
        var app = new DesktopAppProcess(process, home);
        process.OutputDataReceived += (_, e) => app.Keep(e.Data);
        process.ErrorDataReceived += (_, e) => app.Keep(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    /// <summary>Waits for the process to end; its exit code, or null when it still runs after <paramref name="patience"/>.</summary>
    public int? WaitForExit(TimeSpan patience)
    {
        if (!process.WaitForExit(patience))
        {
            return null;
        }
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Every log line so far.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
            {
                return lines.ToList();
            }
        }
    }

    public bool HasExited => process.HasExited;

    /// <summary>The app's own process id (the time limit runs it as its child), for finding its window; null until it runs.</summary>
    public int? AppProcessId
    {
        get
        {
            var children = Path.Combine("/proc", process.Id.ToString(CultureInfo.InvariantCulture), "task", process.Id.ToString(CultureInfo.InvariantCulture), "children");
            return File.Exists(children) && File.ReadAllText(children).Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() is { } first
                ? int.Parse(first, CultureInfo.InvariantCulture)
                : null;
        }
    }

    /// <summary>The first log line so far that matches <paramref name="pattern"/>.</summary>
    public System.Text.RegularExpressions.Match? FindLine(Regex pattern)
    {
        lock (lines)
        {
            return lines.Select(line => pattern.Match(line)).FirstOrDefault(m => m.Success);
        }
    }

    /// <summary>The last log lines, for failure messages.</summary>
    public string Tail(int count = 30)
    {
        lock (lines)
        {
            var exit = process.HasExited ? $"(exited with {process.ExitCode})" : "(still running)";
            return $"Last lines of the second desktop process {exit}:{Environment.NewLine}  "
                + string.Join(Environment.NewLine + "  ", lines.TakeLast(count));
        }
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
        }
        process.WaitForExit(TimeSpan.FromSeconds(10));
        process.Dispose();
        Directory.Delete(home, recursive: true);
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (lines)
        {
            lines.Add(line);
        }
    }

    // The host running these tests, so the app runs on the same runtime.
    private static string DotnetHost()
    {
        var runtimeFolder = RuntimeEnvironment.GetRuntimeDirectory();
        var host = Path.GetFullPath(Path.Combine(runtimeFolder, "..", "..", "..", "dotnet"));
        return File.Exists(host) ? host : "dotnet";
    }
}
