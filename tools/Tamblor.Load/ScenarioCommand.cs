using System.Net;

namespace Tamblor.Load;

/// <summary>
/// What every scenario does around its run: refuse non-loopback servers, make sure a Tamblor server answers
/// before any player starts, report a failed set-up in one line, stop on Ctrl-C.
/// </summary>
internal static class ScenarioCommand
{
    public static Task<int> RunAsync(string scenario, Uri server, Func<CancellationToken, Task<int>> run) => RunAsync(scenario, [server], run);

    public static async Task<int> RunAsync(string scenario, IReadOnlyList<Uri> servers, Func<CancellationToken, Task<int>> run)
    {
        foreach (var server in servers)
        {
            if (!await LoopbackGuard.IsLoopbackAsync(server))
            {
                await Console.Error.WriteLineAsync($"{scenario}: refusing to load {server}: only loopback addresses (127.0.0.0/8, ::1, localhost) are allowed.");
                return 2;
            }
        }
        foreach (var server in servers)
        {
            if (await ServerProblemAsync(server) is { } problem)
            {
                await Console.Error.WriteLineAsync($"{scenario}: {problem}");
                return 1;
            }
        }
        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        try
        {
            return await run(cancel.Token);
        }
        catch (LoadSetupException ex)
        {
            await Console.Error.WriteLineAsync($"{scenario}: {ex.Message}");
            return 1;
        }
    }

    // The server's connectivity probe answers 204; anything else on that port is not a Tamblor server.
    private static async Task<string?> ServerProblemAsync(Uri server)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        try
        {
            using var response = await http.GetAsync(new Uri(server, "connectivity"));
            return response.StatusCode == HttpStatusCode.NoContent
                ? null
                : $"{server} answers {(int)response.StatusCode} where a Tamblor server answers 204: another program holds that port.";
        }
        catch (HttpRequestException ex)
        {
            return $"no server answers at {server}: {ex.Message}";
        }
        catch (TaskCanceledException)
        {
            return $"{server} did not answer within 10 s.";
        }
    }
}
