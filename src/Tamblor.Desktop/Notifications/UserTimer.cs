using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;

namespace Tamblor.Desktop.Notifications;

/// <summary>
/// A per-user timer of the desktop's service manager (systemd-run --user), so a notification is shown when it is
/// due even when the game is not running: the timer runs the game's own command that shows it. Every command line
/// is an argument list, never a shell string.
/// </summary>
internal sealed class UserTimer(string stateFile, IReadOnlyList<string> showCommand)
{
    public const string ShowOption = "--show-notification";

    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The command that shows notification <c>id</c> of a state file: this executable, its assembly when run by the dotnet host, the option.</summary>
    public static IReadOnlyList<string> ThisProgram()
    {
        var host = Environment.ProcessPath ?? throw new InvalidOperationException("The game's executable is not known.");
        var entry = System.Reflection.Assembly.GetEntryAssembly()?.Location;
        return Path.GetFileNameWithoutExtension(host) == "dotnet" && !string.IsNullOrEmpty(entry) ? [host, entry] : [host];
    }

    /// <summary>The unit's name: one per profile's state file and notification id.</summary>
    public string UnitName(int id)
    {
        var profile = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(stateFile))))[..12];
        return $"tamblor-notify-{profile}-{id}";
    }

    /// <summary>The systemd-run arguments that show notification <paramref name="id"/> after <paramref name="delay"/>.</summary>
    public IReadOnlyList<string> StartArguments(int id, TimeSpan delay)
    {
        var seconds = Math.Max(1L, (long)Math.Ceiling(delay.TotalSeconds));
        return
        [
            "--user", "--quiet", "--collect",
            "--unit=" + UnitName(id),
            "--on-active=" + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + "s",
            "--timer-property=AccuracySec=1s",
            "--",
            .. showCommand, ShowOption, Path.GetFullPath(stateFile), id.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ];
    }

    /// <summary>Starts the timer; the error text when the service manager refused or is not there.</summary>
    public Task<string?> StartAsync(int id, TimeSpan delay) => RunAsync("systemd-run", StartArguments(id, delay));

    /// <summary>Stops a timer that has not fired; the error text when the service manager refused.</summary>
    public Task<string?> StopAsync(int id) => RunAsync("systemctl", ["--user", "stop", UnitName(id) + ".timer"]);

    private static async Task<string?> RunAsync(string program, IReadOnlyList<string> arguments)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return $"{program} could not be started: {ex.Message}";
        }
        if (process is null)
        {
            return $"{program} could not be started.";
        }
        using (process)
        {
            using var timeout = new CancellationTokenSource(CommandTimeout);
            var errors = process.StandardError.ReadToEndAsync(timeout.Token);
            _ = process.StandardOutput.ReadToEndAsync(timeout.Token);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                process.Kill(entireProcessTree: true);
                return $"{program} did not answer within {CommandTimeout.TotalSeconds} s.";
            }
            return process.ExitCode == 0 ? null : $"{program} exited with {process.ExitCode}: {(await errors.ConfigureAwait(false)).Trim()}";
        }
    }
}
