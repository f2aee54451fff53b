namespace Tamblor.Load;

/// <summary>What every scenario does around its run: refuse bad arguments and non-loopback servers, stop on Ctrl-C.</summary>
internal static class ScenarioCommand
{
    public static async Task<int> RunAsync<TOptions>(
        TOptions? options, string problem, string usage, Func<TOptions, Uri> server, Func<TOptions, CancellationToken, Task<int>> run)
        where TOptions : class
    {
        if (options is null)
        {
            Console.Error.WriteLine(problem);
            Console.Error.WriteLine(usage);
            return 2;
        }
        if (!await LoopbackGuard.IsLoopbackAsync(server(options)))
        {
            Console.Error.WriteLine($"Refusing to load {server(options)}: only loopback addresses (127.0.0.0/8, ::1, localhost) are allowed.");
            return 2;
        }
        using var cancel = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            cancel.Cancel();
        };
        return await run(options, cancel.Token);
    }
}
