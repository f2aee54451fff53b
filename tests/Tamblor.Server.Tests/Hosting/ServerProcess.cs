using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tamblor.Server.Tests.Hosting;

/// <summary>The server executable as an operator runs it, from the test's own output folder.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process process;
    private readonly Task<string> stdout;
    private readonly Task<string> stderr;

    private ServerProcess(Process process)
    {
        this.process = process;
        stdout = process.StandardOutput.ReadToEndAsync();
        stderr = process.StandardError.ReadToEndAsync();
    }

    public static ServerProcess Start(IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tamblor.Server.exe" : "Tamblor.Server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        return new ServerProcess(Process.Start(start) ?? throw new InvalidOperationException("The server process did not start."));
    }

    /// <summary>Waits for the process to end on its own; fails the test if it does not within a minute.</summary>
    public async Task<(int ExitCode, string Stdout, string Stderr)> ExitAsync()
    {
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout, await stderr);
    }

    /// <summary>Ends a server that is still running and returns what it printed.</summary>
    public async Task<(string Stdout, string Stderr)> KillAsync()
    {
        process.Kill(entireProcessTree: true);
        await process.WaitForExitAsync();
        return (await stdout, await stderr);
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Polls the server until it answers, for up to two minutes.</summary>
    public static async Task<bool> AnswersAsync(string baseAddress)
    {
        // A starting server accepts connections before it can answer them, and a busy machine can hold the answer
        // back for many seconds: a slow answer is waited for, not taken as a failure.
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                using var response = await http.GetAsync(new Uri(new Uri(baseAddress), "/connectivity"));
                return response.IsSuccessStatusCode;
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
                await Task.Delay(250);
            }
            catch (TaskCanceledException slow) when (slow.InnerException is TimeoutException)
            {
                // Listening but not answering yet; the next attempt waits again.
            }
        }
        return false;
    }

    public void Dispose()
    {
        if (!process.HasExited)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        process.Dispose();
    }
}
