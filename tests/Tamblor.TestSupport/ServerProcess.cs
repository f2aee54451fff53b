using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tamblor.TestSupport;

/// <summary>
/// The stand-alone server in a process of its own, as a node runs, on a free loopback port with a fresh SQLite
/// store; for what a process has only once (its metrics exporter). Killed and its folder removed on dispose.
/// </summary>
public sealed class ServerProcess : ServerClient, IAsyncDisposable
{
    private const int KeptLines = 300;

    private readonly Process process;
    private readonly string dataFolder;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> output = new();

    private ServerProcess(Process process, Uri baseAddress, string dataFolder) : base(baseAddress)
    {
        this.process = process;
        this.dataFolder = dataFolder;
    }

    public static async Task<ServerProcess> StartAsync(params string[] settings)
    {
        var folder = Directory.CreateTempSubdirectory("tamblor-process-tests-").FullName;
        var address = new Uri($"http://127.0.0.1:{FreePort()}/");
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tamblor.Server.exe" : "Tamblor.Server"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in (string[])["--urls", address.ToString().TrimEnd('/'), $"--Server:DataFolder={folder}", "--Logging:LogLevel:Default=Warning", .. settings])
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        var server = new ServerProcess(process, address, folder);
        // Read as it comes, so a chatty server never blocks on a full pipe; the last lines are kept for failures.
        process.OutputDataReceived += (_, line) => server.Keep(line.Data);
        process.ErrorDataReceived += (_, line) => server.Keep(line.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        using var wait = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        while (true)
        {
            Assert.False(process.HasExited, $"The server process ended with exit code {(process.HasExited ? process.ExitCode : 0)} before it was ready.");
            try
            {
                using var ready = await server.Http.GetAsync("/ready", wait.Token);
                if (ready.IsSuccessStatusCode)
                {
                    return server;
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

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
