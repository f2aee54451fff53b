using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tamblor.TestSupport;

/// <summary>
/// The stand-alone server in a process of its own, as a node runs, on a free loopback port with a fresh SQLite
/// store unless its settings name another; for what a process has only once (its metrics exporter), and for a node
/// that is killed outright and started again. Killed and its folder removed on dispose.
/// </summary>
public sealed class ServerProcess : ServerClient, IAsyncDisposable
{
    private const int KeptLines = 300;

    private readonly string dataFolder;
    private readonly string[] settings;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> output = new();
    private Process process;

    private ServerProcess(Uri baseAddress, string dataFolder, string[] settings) : base(baseAddress)
    {
        this.dataFolder = dataFolder;
        this.settings = settings;
        process = Launch();
    }

    public static Task<ServerProcess> StartAsync(params string[] settings) =>
        StartAtAsync(new Uri($"http://127.0.0.1:{FreePort()}/"), settings);

    /// <summary>Starts the server listening at <paramref name="address"/>, for a node that a balancer or a restart names by its address.</summary>
    public static async Task<ServerProcess> StartAtAsync(Uri address, params string[] settings)
    {
        var server = new ServerProcess(address, Directory.CreateTempSubdirectory("tamblor-process-tests-").FullName, settings);
        await server.WaitReadyAsync();
        return server;
    }

    /// <summary>A free loopback port at the time of asking.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>Starts the node again after it ended, as its supervisor would: same address, settings and data folder.</summary>
    public async Task RestartAsync()
    {
        Assert.True(process.HasExited, "The server process still runs, so it cannot be started again.");
        process.Dispose();
        Keep("--- restarted ---");
        process = Launch();
        await WaitReadyAsync();
    }

    private Process Launch()
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tamblor.Server.exe" : "Tamblor.Server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["--urls", BaseAddress.ToString().TrimEnd('/'), $"--Server:DataFolder={dataFolder}", "--Logging:LogLevel:Default=Warning", .. settings])
        {
            start.ArgumentList.Add(arg);
        }
        var started = Process.Start(start)!;
        // Read as it comes, so a chatty server never blocks on a full pipe; the last lines are kept for failures.
        started.OutputDataReceived += (_, line) => Keep(line.Data);
        started.ErrorDataReceived += (_, line) => Keep(line.Data);
        started.BeginOutputReadLine();
        started.BeginErrorReadLine();
        return started;
    }

    private async Task WaitReadyAsync()
    {
        using var wait = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        while (true)
        {
            Assert.False(process.HasExited, $"The server process ended with exit code {(process.HasExited ? process.ExitCode : 0)} before it was ready.\n{Output}");
            try
            {
                using var ready = await Http.GetAsync("/ready", wait.Token);
                if (ready.IsSuccessStatusCode)
                {
                    return;
                }
            }
            catch (HttpRequestException)
            {
                // Not listening yet.
            }
            await Task.Delay(100, wait.Token);
        }
    }

    /// <summary>The last lines the server wrote, for a failing test to show.</summary>
    public string Output => string.Join('\n', output);

    /// <summary>Kills the process outright, as a crash or a lost machine would end it.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    /// <summary>Stops the process where it stands (SIGSTOP), as a hung machine would: its sockets stay open, nothing answers.</summary>
    public Task PauseAsync() => SignalAsync("STOP");

    /// <summary>Lets a paused process go on (SIGCONT).</summary>
    public Task ResumeAsync() => SignalAsync("CONT");

    private async Task SignalAsync(string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        await kill.WaitForExitAsync();
        Assert.Equal(0, kill.ExitCode);
    }

    public async ValueTask DisposeAsync()
    {
        Dispose();
        if (!process.HasExited)
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
        process.Dispose();
        Directory.Delete(dataFolder, recursive: true);
    }

    private void Keep(string? line)
    {
        if (line is null)
        {
            return;
        }
        output.Enqueue(line);
        while (output.Count > KeptLines && output.TryDequeue(out _))
        {
        }
    }
}
