/*
 * Stores, looks up and clears secrets by running a command-line tool once per operation. FindTool
 * supplies the path the constructor needs, or null where the store cannot be used. The three
 * operations differ in their arguments and in how they judge the exit code and error text;
 * RunAsync starts the process, feeds it and collects its output.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Text;

namespace Tamblor.Game.Platform.Secrets;

/// <summary>
/// Secrets in the desktop Secret Service (GNOME Keyring, KWallet) through the secret-tool command. The secret
/// travels on standard input, never on the command line; attributes name the game, the profile and the secret.
/// </summary>
public sealed class SecretServiceStore : ISecretStore
{
    public const string Tool = "secret-tool";
    /// <summary>
    /// One limit spans the wait for exit and both output reads of a call. The timeout message in
    /// RunAsync spells out 10 s, so change the two together.
    /// </summary>
    private static readonly TimeSpan CallTimeout = TimeSpan.FromSeconds(10);

    private readonly string toolPath;
    /// <summary>
    /// Part of the key of each entry: a secret stored under one profile value is not found under
    /// another.
    /// </summary>
    private readonly string profile;

    public SecretServiceStore(string toolPath, string profile)
    {
        this.toolPath = toolPath;
        this.profile = profile;
    }

    /// <summary>The secret-tool executable when it is installed and a session bus is there to reach the service.</summary>
    public static string? FindTool()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            return null;
        }
        // The first match in PATH order wins. Empty entries are dropped, since combining one with
        // the tool's name would test a file in the current directory.
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, Tool);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    public async Task<string?> ReadAsync(string name)
    {
        // The attribute pairs must stay the same in lookup, store and clear, or a stored secret
        // can no longer be found or removed.
        var (exit, output, error) = await RunAsync(null, "lookup", "application", "tamblor", "profile", profile, "secret", name).ConfigureAwait(false);
        if (exit == 0)
        {
            // Returned untrimmed, unlike the error text, so whitespace belonging to the secret
            // survives.
            return output;
        }
        // secret-tool answers 1 with no message when nothing is stored under these attributes.
        if (exit == 1 && error.Length == 0)
        {
            return null;
        }
        throw new SecretStoreException($"secret-tool lookup failed ({exit}): {error}");
    }

    public async Task WriteAsync(string name, string secret)
    {
        // The label is only the entry's display name; lookups go by the attributes after it.
        var (exit, _, error) = await RunAsync(secret, "store", "--label=Tamblor " + name, "application", "tamblor", "profile", profile, "secret", name).ConfigureAwait(false);
        if (exit != 0)
        {
            throw new SecretStoreException($"secret-tool store failed ({exit}): {error}");
        }
    }

    public async Task DeleteAsync(string name)
    {
        var (exit, _, error) = await RunAsync(null, "clear", "application", "tamblor", "profile", profile, "secret", name).ConfigureAwait(false);
        // A non-zero exit without error text is accepted, so clearing an absent secret succeeds:
        // exit 1 with empty text returns, exit 1 with a message throws.
        if (exit != 0 && error.Length > 0)
        {
            throw new SecretStoreException($"secret-tool clear failed ({exit}): {error}");
        }
    }

    private async Task<(int Exit, string Output, string Error)> RunAsync(string? input, params string[] arguments)
    {
        var start = new ProcessStartInfo(toolPath)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardInputEncoding = new UTF8Encoding(false),
            StandardOutputEncoding = Encoding.UTF8,
        };
        foreach (var argument in arguments)
        {
            // Each item reaches the tool as a single argument, so spaces in a profile path or a
            // name do not split it.
            start.ArgumentList.Add(argument);
        }
        using var timeout = new CancellationTokenSource(CallTimeout);
        Process process;
        try
        {
            process = Process.Start(start) ?? throw new SecretStoreException("secret-tool did not start.");
        }
        catch (Win32Exception ex)
        {
            throw new SecretStoreException($"secret-tool could not be started: {ex.Message}", ex);
        }
        using (process)
        {
            if (input is not null)
            {
                await process.StandardInput.WriteAsync(input).ConfigureAwait(false);
            }
            // Closing marks the end of input; without it a tool that reads to the end would wait
            // until the timeout.
            process.StandardInput.Close();
            // Both reads start before the wait for exit, because a child blocks once it fills a
            // pipe that nobody drains.
            var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
            var error = process.StandardError.ReadToEndAsync(timeout.Token);
            try
            {
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                // Disposing a Process only releases the handle, so the child has to be ended
                // explicitly.
                process.Kill();
                throw new SecretStoreException("secret-tool did not answer within 10 s.");
            }
            return (process.ExitCode, await output.ConfigureAwait(false), (await error.ConfigureAwait(false)).Trim());
        }
    }
}

/// <summary>
/// The failure type that makes ProtectedSecrets turn to its file; it lets other exceptions through
/// to the caller.
/// </summary>
public sealed class SecretStoreException : Exception
{
    public SecretStoreException(string message, Exception? inner = null)
        : base(message, inner)
    {
    }
}
