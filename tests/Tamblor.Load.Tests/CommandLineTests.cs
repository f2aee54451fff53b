/*
 * Starts the built load tool as a separate process and checks what a shell user would see. Exit
 * code 0 goes with help on stdout, 2 with a bad argument and 1 with a server that does not answer;
 * both failures leave stdout empty and explain themselves on stderr. RunAsync does the launching,
 * and FreePort supplies an address where nothing listens.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Tamblor.Load.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--help")]
    [InlineData("signin --help")]
    [InlineData("rooms --help")]
    [InlineData("lobby --help")]
    [InlineData("voice --help")]
    [InlineData("chaos --help")]
    public async Task Help_shows_the_usage_and_exits_0(string args)
    {
        var (exitCode, stdout, _) = await RunAsync(args.Split(' '));

        Assert.Equal(0, exitCode);
        Assert.Contains("Usage:", stdout, StringComparison.Ordinal);
        Assert.Contains("--", stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// The duplicate case differs by a trailing slash, so addresses are compared after being
    /// brought to one form. In the comma list the message must name the one bad entry, not the
    /// whole list.
    /// </summary>
    [Theory]
    [InlineData("signin --players 0", "--players must be a whole number of at least 1")]
    [InlineData("rooms --server ftp://127.0.0.1/", "--server must be an http:// or https:// address")]
    [InlineData("rooms --server http://127.0.0.1:5301/,ftp://127.0.0.1/", "--server must be an http:// or https:// address, not \"ftp://127.0.0.1/\"")]
    [InlineData("rooms --server http://127.0.0.1:5301,http://127.0.0.1:5302 --server http://127.0.0.1:5301/", "--server http://127.0.0.1:5301/ is given twice")]
    [InlineData("lobby --seconds", "--seconds")]
    [InlineData("replay", "replay")]
    public async Task A_bad_argument_is_one_line_and_exit_code_2(string args, string expected)
    {
        var (exitCode, stdout, stderr) = await RunAsync(args.Split(' '));

        Assert.Equal(2, exitCode);
        Assert.Equal("", stdout);
        // The trailing newline is trimmed first, or the split would yield an extra empty line.
        Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.Contains(expected, stderr, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("signin")]
    [InlineData("rooms")]
    [InlineData("lobby")]
    [InlineData("voice")]
    [InlineData("chaos")]
    public async Task No_server_at_the_address_is_one_line_and_exit_code_1(string scenario)
    {
        var server = $"http://127.0.0.1:{FreePort()}/";

        var (exitCode, stdout, stderr) = await RunAsync([scenario, "--server", server, "--seconds", "1"]);

        Assert.Equal(1, exitCode);
        Assert.Equal("", stdout);
        Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.StartsWith($"{scenario}: no server answers at {server}", stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Both ways of naming several nodes are covered: a repeated option and a comma-separated list.
    /// </summary>
    [Theory]
    [InlineData("--server {0} --server {1}")]
    [InlineData("--server {0},{1}")]
    public async Task Every_node_of_a_rooms_run_is_checked_before_any_player_starts(string servers)
    {
        // The live node comes first, so the check has to go past a good answer to find the missing
        // one.
        var live = await ServerProcess.StartAsync();
        await using var _ = live;
        var missing = $"http://127.0.0.1:{FreePort()}/";
        var args = string.Format(System.Globalization.CultureInfo.InvariantCulture, "rooms " + servers + " --seconds 1", live.BaseAddress, missing);

        var (exitCode, stdout, stderr) = await RunAsync(args.Split(' '));

        Assert.Equal(1, exitCode);
        Assert.Equal("", stdout);
        Assert.StartsWith($"rooms: no server answers at {missing}", stderr, StringComparison.Ordinal);
    }

    private static async Task<(int ExitCode, string Stdout, string Stderr)> RunAsync(string[] args)
    {
        // The tool's executable is expected beside the test assembly, with an .exe suffix on
        // Windows.
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Tamblor.Load.exe" : "Tamblor.Load"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in args)
        {
            // ArgumentList passes each argument whole, with no quoting needed.
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        // Both reads start before the wait: a child that fills an unread pipe would block and not
        // exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A hung tool fails the test after a minute with a cancellation exception.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout, await stderr);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. The listener is closed on return, so a
        // connection to that port is then refused.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
